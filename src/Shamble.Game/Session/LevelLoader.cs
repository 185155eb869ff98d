using System.Collections;
using Shamble.Platform.Core;

namespace Shamble.Game.Session;

/// <summary>
/// Loads a scene in the background behind the loading screen. While the scene is being built the
/// slider shows how far the build has come, up to 0.3; once the load has reached 0.9 (built, held
/// back) the slider fills from 0.3 by the physics step every frame; in the first frame it reaches
/// 1 or more the scene is let in, and it replaces the menu at the start of the next frame.
/// </summary>
public sealed class LevelLoader : Behaviour
{
    /// <summary>Where the slider starts once the load waits for its activation.</summary>
    public const float SliderStart = 0.3f;

    /// <summary>The load's progress at which it waits for its activation.</summary>
    public const float HeldProgress = SceneLoadOperation.HeldProgress;

    public GameObject? loadingScreen;
    public Slider? slider;
    public GameObject? MainMenuGO;
    public GameObject? CharacterInfoGO;

    /// <summary>The slider's value.</summary>
    public float time;

    /// <summary>The load under way, or null.</summary>
    public SceneLoadOperation? Operation { get; private set; }

    public void LoadLevel(int sceneIndex)
    {
        if (Operation != null)
            return;
        StartCoroutine(LoadAsynchronusly(sceneIndex));
    }

    public IEnumerator LoadAsynchronusly(int sceneIndex)
    {
        var operation = World.Scenes.LoadSceneAsync(sceneIndex);
        operation.AllowSceneActivation = false;
        Operation = operation;
        if (loadingScreen.Alive())
            loadingScreen!.SetActive(true);
        if (MainMenuGO.Alive())
            MainMenuGO!.SetActive(false);
        if (CharacterInfoGO.Alive())
            CharacterInfoGO!.SetActive(false);
        while (operation.Progress < HeldProgress)
        {
            yield return null;
            // The build's own progress, 0.3 when it is done.
            time = SliderStart * Math.Min(1f, operation.Progress / HeldProgress);
            if (slider.Alive())
                slider!.Value = time;
        }
        while (true)
        {
            time += World.Clock.FixedDeltaTime;
            if (slider.Alive())
                slider!.Value = time;
            if (time >= 1f)
                break;
            yield return null;
        }
        operation.AllowSceneActivation = true;
    }
}
