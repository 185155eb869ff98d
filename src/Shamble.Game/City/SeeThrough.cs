using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Rendering;

namespace Shamble.Game.City;

/// <summary>
/// Lets the camera see through its object. <see cref="Fade"/>(true) fades every mesh of the
/// object and its descendants to <see cref="FadedAlpha"/> in <see cref="FadeSeconds"/>;
/// <see cref="Fade"/>(false) brings them back and gives each part its own material again. Each
/// part keeps its colour while faded, and outlines are drawn over it as before. The fade runs on
/// real time, so it also works while the game is slowed or paused, and the component sleeps
/// while its object is solid.
/// </summary>
public sealed class SeeThrough : Behaviour
{
    public const float FadeSeconds = 0.2f;

    /// <summary>How much of the object still shows when it is fully faded.</summary>
    public float FadedAlpha = 0.3f;

    private readonly List<MeshRenderer> _parts = [];
    private Material[] _own = [];
    private Material[] _faded = [];

    /// <summary>Whether the object is fading out (true) or back in.</summary>
    public bool Wanted { get; private set; }

    /// <summary>How much of the object shows now: 1 solid, <see cref="FadedAlpha"/> fully faded.</summary>
    public float Opacity { get; private set; } = 1f;

    /// <summary>The object's fader, added the first time it is needed.</summary>
    public static SeeThrough Of(GameObject obj) => obj.GetComponent<SeeThrough>() ?? obj.AddComponent<SeeThrough>();

    public override void Awake() => Enabled = false;

    public void Fade(bool seeThrough)
    {
        Wanted = seeThrough;
        if (seeThrough || Opacity < 1f)
            Enabled = true;
    }

    public override void Update()
    {
        float speed = (1f - FadedAlpha) / FadeSeconds;
        Opacity = GameMath.MoveTowards(Opacity, Wanted ? FadedAlpha : 1f, speed * World.Clock.UnscaledDeltaTime);
        if (Opacity >= 1f && !Wanted)
        {
            Restore();
            Enabled = false;
            return;
        }
        Apply();
    }

    public override void OnDestroy() => Restore();

    private void Apply()
    {
        if (_parts.Count == 0)
        {
            GameObject.GetComponentsInChildren(_parts, includeInactive: true);
            _own = new Material[_parts.Count];
            _faded = new Material[_parts.Count];
        }
        for (int i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (!part.Alive())
                continue;
            var current = part.Material;
            if (!ReferenceEquals(current, _faded[i]))
            {
                // First fade, or someone (the night lighting a window) gave the part a new material.
                _own[i] = current;
                _faded[i] = new Material(current.Name + "SeeThrough", current.Color) { Emission = current.Emission, Transparent = true };
            }
            _faded[i].Color = _own[i].Color.WithAlpha(_own[i].Color.A * Opacity);
            part.Material = _faded[i];
        }
    }

    private void Restore()
    {
        for (int i = 0; i < _parts.Count; i++)
            if (_parts[i].Alive() && _faded[i] != null && ReferenceEquals(_parts[i].Material, _faded[i]))
                _parts[i].Material = _own[i];
    }
}
