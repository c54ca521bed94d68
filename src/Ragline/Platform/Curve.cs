namespace Ragline.Platform;

/// <summary>One key of a <see cref="Curve"/>: a time, a value and the slopes on either side.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>A curve of cubic Hermite segments between keys, held constant before the first and after the last key.</summary>
public sealed class Curve
{
    private readonly CurveKey[] keys;

    public Curve(params CurveKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<CurveKey> Keys => keys;

    /// <summary>A curve through the points with straight segments.</summary>
    public static Curve Linear(params (float time, float value)[] points)
    {
        var k = new CurveKey[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slopeIn = i > 0 ? (points[i].value - points[i - 1].value) / (points[i].time - points[i - 1].time) : 0f;
            float slopeOut = i < points.Length - 1 ? (points[i + 1].value - points[i].value) / (points[i + 1].time - points[i].time) : 0f;
            k[i] = new CurveKey(points[i].time, points[i].value, slopeIn, slopeOut);
        }
        return new Curve(k);
    }

    public float Evaluate(float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (t >= last.Time) return last.Value;
        int i = 0;
        while (t > keys[i + 1].Time) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float dt = b.Time - a.Time;
        float s = (t - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
