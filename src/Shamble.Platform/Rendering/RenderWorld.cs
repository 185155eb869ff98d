using Shamble.Platform.Core;
using Shamble.Platform.Maths;

namespace Shamble.Platform.Rendering;

/// <summary>
/// What the renderer reads: the cameras, renderers, lights and outlines that exist, the ambient
/// light, shadow quality, camera shake and colour grading. Components list themselves here when
/// attached and leave when destroyed; the renderer skips the inactive ones.
/// </summary>
public sealed class RenderWorld(World world, ulong seed = 1)
{
    internal readonly RenderRegistry<MeshRenderer> RenderersList = new();
    internal readonly RenderRegistry<Light> LightsList = new();
    internal readonly RenderRegistry<Camera> CamerasList = new();
    internal readonly RenderRegistry<Outline> OutlinesList = new();
    private readonly Dictionary<(Color Color, Color Emission), Material> _sharedMaterials = [];

    public World World { get; } = world;

    /// <summary>
    /// Draws for how things look and nothing else (which windows light, where a bird flies in),
    /// apart from the game's own, so the scenery never changes how a seeded game plays.
    /// </summary>
    public GameRandom Random { get; } = new(seed ^ 0x5CE7_E000_0000_0002UL);

    public IReadOnlyList<MeshRenderer> Renderers => RenderersList;

    public IReadOnlyList<Light> Lights => LightsList;

    public IReadOnlyList<Camera> Cameras => CamerasList;

    public IReadOnlyList<Outline> Outlines => OutlinesList;

    /// <summary>
    /// True while a back end draws this world (the desktop window); headless runs leave it false,
    /// and then nothing is posed that only the eye would miss (see <see cref="Animation.CharacterRig.AlwaysPosed"/>).
    /// </summary>
    public bool IsDrawn { get; set; }

    public ShadowQuality Shadows { get; set; } = ShadowQuality.All;

    public Color Ambient { get; set; } = new(0.4f, 0.4f, 0.45f);

    public ColorGrading Grading { get; } = new();

    public CameraShaker Shake { get; } = new(world.Scenes);

    /// <summary>
    /// The active camera tagged "MainCamera", else the first active camera made, else null.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < CamerasList.Count; i++)
            {
                var camera = CamerasList[i];
                if (!camera.IsActiveAndEnabled)
                    continue;
                if (camera.CompareTag(Camera.MainCameraTag))
                    return camera;
                if (first == null || camera.GameObject.Id < first.GameObject.Id)
                    first = camera;
            }
            return first;
        }
    }

    /// <summary>
    /// One material per colour and glow for this world, shared by everything built with it so
    /// the renderer can draw them together. Do not change a shared material; assign another.
    /// </summary>
    public Material SharedMaterial(Color color, Color emission = default)
    {
        if (_sharedMaterials.TryGetValue((color, emission), out var material))
            return material;
        material = new Material($"Shared {color}", color) { Emission = emission, Transparent = color.A < 1f };
        _sharedMaterials.Add((color, emission), material);
        return material;
    }

    internal void Advance(float dt) => Shake.Advance(dt);
}
