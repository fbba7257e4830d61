/*
 * Finds the colour at a time by walking the keys in order and blending the pair around it, holding
 * the end colours outside their range.
 */
namespace Inkline.Engine;

/// <summary>A colour ramp over 0..1 with colour and alpha keys, as trails use it.</summary>
public sealed class Gradient
{
    public readonly record struct Key(float time, Color color);

    /// <summary>
    /// Evaluate needs ascending times; the params constructor sorts, but setting or editing this
    /// list does not.
    /// </summary>
    public List<Key> colorKeys { get; set; } = [new(0, Color.white), new(1, Color.white)];

    public Gradient() { }

    public Gradient(params Key[] keys) => colorKeys = [.. keys.OrderBy(k => k.time)];

    public static Gradient Of(Color start, Color end) => new(new Key(0, start), new Key(1, end));

    public Color Evaluate(float t)
    {
        var keys = colorKeys;
        if (keys.Count == 0) return Color.white;
        if (t <= keys[0].time) return keys[0].color;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.time - a.time;
                // With keys at 0 and 0.5, t = 0.125 blends a quarter of the way.
                return Color.Lerp(a.color, b.color, span <= 0 ? 1 : (t - a.time) / span);
            }
        }
        return keys[^1].color;
    }

    public Gradient Clone() => new([.. colorKeys]);
}
