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
    // The faded look of each material the object's parts have worn, shared by the parts wearing it.
    private readonly List<(Material Own, Material Faded)> _looks = [];

    /// <summary>Whether the object is fading out (true) or back in.</summary>
    public bool Wanted { get; private set; }

    /// <summary>How much of the object shows now: 1 solid, <see cref="FadedAlpha"/> fully faded.</summary>
    public float Opacity { get; private set; } = 1f;

    /// <summary>The object's fader, added the first time it is needed.</summary>
    public static SeeThrough Of(GameObject obj) => obj.GetComponent<SeeThrough>() ?? obj.AddComponent<SeeThrough>();

    public override void Awake() => Enabled = false;

    /// <summary>
    /// Makes the faded look of every part now, while the city loads, and of the looks some
    /// parts take on later (<paramref name="laterLooks"/>: a window lit at night), so a building
    /// that first stands in the camera's way in the middle of a fight makes nothing then.
    /// </summary>
    public void MakeReady(ReadOnlySpan<Material> laterLooks)
    {
        FindParts();
        for (int i = 0; i < _parts.Count; i++)
            FadedOf(i, _parts[i].Material);
        foreach (var look in laterLooks)
            FadedLook(look);
    }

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

    private void FindParts()
    {
        if (_parts.Count > 0)
            return;
        GameObject.GetComponentsInChildren(_parts, includeInactive: true);
        _own = new Material[_parts.Count];
        _faded = new Material[_parts.Count];
    }

    /// <summary>The faded look of part <paramref name="i"/> wearing <paramref name="current"/>: the one made before while the part keeps its own material.</summary>
    private void FadedOf(int i, Material current)
    {
        if (ReferenceEquals(current, _faded[i]) || (ReferenceEquals(current, _own[i]) && _faded[i] != null))
            return;
        // First fade, or someone (the night lighting a window) gave the part another material.
        _own[i] = current;
        _faded[i] = FadedLook(current);
    }

    private Material FadedLook(Material own)
    {
        foreach (var look in _looks)
            if (ReferenceEquals(look.Own, own))
                return look.Faded;
        var faded = new Material(own.Name + "SeeThrough", own.Color) { Emission = own.Emission, Transparent = true };
        _looks.Add((own, faded));
        return faded;
    }

    private void Apply()
    {
        FindParts();
        for (int i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (!part.Alive())
                continue;
            FadedOf(i, part.Material);
            _faded[i].Color = _own[i].Color.WithAlpha(_own[i].Color.A * Opacity);
            _faded[i].Emission = _own[i].Emission;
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
