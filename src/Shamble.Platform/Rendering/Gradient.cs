namespace Shamble.Platform.Rendering;

/// <summary>
/// Colour keys along 0..1, blended linearly between neighbours; before the first key the first
/// colour holds, after the last key the last one. With no keys it is white.
/// </summary>
public sealed class Gradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    public Gradient(params (float Time, Color Color)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _times = new float[keys.Length];
        _colors = new Color[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            _times[i] = keys[i].Time;
            _colors[i] = keys[i].Color;
        }
        // Keys given out of order are sorted by time (insertion sort: equal times keep their order).
        for (int i = 1; i < _times.Length; i++)
        {
            float time = _times[i];
            var color = _colors[i];
            int j = i - 1;
            for (; j >= 0 && _times[j] > time; j--)
            {
                _times[j + 1] = _times[j];
                _colors[j + 1] = _colors[j];
            }
            _times[j + 1] = time;
            _colors[j + 1] = color;
        }
    }

    /// <summary>A gradient from one colour to another.</summary>
    public static Gradient Between(Color from, Color to) => new((0f, from), (1f, to));

    public int KeyCount => _times.Length;

    public Color Evaluate(float t)
    {
        int n = _times.Length;
        if (n == 0)
            return Color.White;
        if (float.IsNaN(t) || t <= _times[0])
            return _colors[0];
        if (t >= _times[n - 1])
            return _colors[n - 1];
        int i = 1;
        while (_times[i] < t)
            i++;
        float span = _times[i] - _times[i - 1];
        float k = span <= 0f ? 1f : (t - _times[i - 1]) / span;
        return Color.Lerp(_colors[i - 1], _colors[i], k);
    }
}
