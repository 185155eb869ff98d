/*
 * Sorts a frame's mesh instances into one batch per mesh, so that each batch can go out as one
 * instanced draw call. A frame starts with Clear; Add then routes each renderer to its batch, made
 * on first use. Batches and their grown arrays outlive the frame, while the active list and the
 * count start over.
 */
using System.Numerics;
using Shamble.Platform.Rendering;
using Color = Shamble.Platform.Rendering.Color;
using GameMesh = Shamble.Platform.Rendering.Mesh;

namespace Shamble.Desktop.Rendering;

/// <summary>One <see cref="InstanceBatch"/> per mesh: a crowd of any size costs one draw call per part shape.</summary>
internal sealed class BatchSet(MeshLibrary meshes)
{
    private readonly InstanceBatch?[] _shapes = new InstanceBatch?[Enum.GetValues<PrimitiveShape>().Length];
    private readonly Dictionary<GameMesh, InstanceBatch> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly List<InstanceBatch> _active = [];

    /// <summary>The batches holding at least one instance this frame.</summary>
    public List<InstanceBatch> Active => _active;

    public int InstanceCount { get; private set; }

    public void Clear()
    {
        foreach (var batch in _active)
            batch.Clear();
        _active.Clear();
        InstanceCount = 0;
    }

    public void Add(MeshRenderer renderer, in Matrix4x4 model, Color color, Color emission)
    {
        InstanceBatch? batch;
        if (renderer.Mesh is { } custom)
        {
            if (!_custom.TryGetValue(custom, out batch))
            {
                // A refused mesh gets no batch and does not count as an instance.
                if (!meshes.TryCustom(custom, out var uploaded))
                    return;
                batch = new InstanceBatch(uploaded);
                _custom[custom] = batch;
            }
        }
        else
            batch = _shapes[(int)renderer.Shape] ??= new InstanceBatch(meshes.Shape(renderer.Shape));
        // Clear leaves listed batches at zero, so a batch is listed once, with its first instance.
        if (batch.Count == 0)
            _active.Add(batch);
        batch.Add(model, color, emission);
        InstanceCount++;
    }
}
