namespace GameEngine;

/// <summary>What a clip does when its time passes its length.</summary>
public enum ClipWrapMode
{
    /// <summary>Play once, leave the node at the last key and stop.</summary>
    Once,
    /// <summary>Start again from the first key.</summary>
    Loop,
    /// <summary>Run back and forth.</summary>
    PingPong,
}

/// <summary>One key of a track: a time in seconds and the value there.</summary>
public readonly record struct Keyframe<T>(float Time, T Value);

/// <summary>
/// Keyframed transform animation of one node: anchored position, rotation (degrees about Z) and scale,
/// each an optional track. Values between keys are interpolated linearly; the clip lasts until its last key.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<Keyframe<Vec2>> _position = [];
    private readonly List<Keyframe<float>> _rotation = [];
    private readonly List<Keyframe<Vec3>> _scale = [];

    public AnimationClip(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public ClipWrapMode WrapMode { get; set; } = ClipWrapMode.Once;

    public IReadOnlyList<Keyframe<Vec2>> PositionKeys => _position;

    public IReadOnlyList<Keyframe<float>> RotationKeys => _rotation;

    public IReadOnlyList<Keyframe<Vec3>> ScaleKeys => _scale;

    /// <summary>Seconds from 0 to the latest key of any track.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            if (_position.Count > 0) length = MathF.Max(length, _position[^1].Time);
            if (_rotation.Count > 0) length = MathF.Max(length, _rotation[^1].Time);
            if (_scale.Count > 0) length = MathF.Max(length, _scale[^1].Time);
            return length;
        }
    }

    public bool HasPosition => _position.Count > 0;

    public bool HasRotation => _rotation.Count > 0;

    public bool HasScale => _scale.Count > 0;

    public AnimationClip AddPositionKey(float time, Vec2 value)
    {
        Insert(_position, new Keyframe<Vec2>(time, value));
        return this;
    }

    public AnimationClip AddRotationKey(float time, float degrees)
    {
        Insert(_rotation, new Keyframe<float>(time, degrees));
        return this;
    }

    public AnimationClip AddScaleKey(float time, Vec3 value)
    {
        Insert(_scale, new Keyframe<Vec3>(time, value));
        return this;
    }

    public AnimationClip AddScaleKey(float time, float uniform) => AddScaleKey(time, new Vec3(uniform, uniform, uniform));

    public Vec2 SamplePosition(float time) => Sample(_position, time, static (a, b, t) => a + (b - a) * t);

    public float SampleRotation(float time) => Sample(_rotation, time, static (a, b, t) => a + (b - a) * t);

    public Vec3 SampleScale(float time) => Sample(_scale, time, static (a, b, t) => a + (b - a) * t);

    /// <summary>Maps a running time onto the clip's own time line according to <see cref="WrapMode"/>.</summary>
    public float WrapTime(float time)
    {
        float length = Length;
        if (length <= 0f) return 0f;
        switch (WrapMode)
        {
            case ClipWrapMode.Loop:
                {
                    float t = time % length;
                    return t < 0f ? t + length : t;
                }
            case ClipWrapMode.PingPong:
                {
                    float t = time % (2f * length);
                    if (t < 0f) t += 2f * length;
                    return t <= length ? t : 2f * length - t;
                }
            default:
                return Math.Clamp(time, 0f, length);
        }
    }

    /// <summary>Poses <paramref name="node"/> at <paramref name="time"/> (clip time, not wrapped). Tracks without keys are left alone.</summary>
    public void Apply(Node node, float time)
    {
        if (_position.Count > 0) node.AnchoredPosition = SamplePosition(time);
        if (_rotation.Count > 0) node.LocalRotation = SampleRotation(time);
        if (_scale.Count > 0) node.LocalScale = SampleScale(time);
    }

    private static void Insert<T>(List<Keyframe<T>> keys, Keyframe<T> key)
    {
        if (!float.IsFinite(key.Time) || key.Time < 0f)
            throw new ArgumentOutOfRangeException(nameof(key), "A key's time must be a finite number of seconds from 0.");
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > key.Time) i--;
        // A second key at the same time replaces the first.
        if (i > 0 && keys[i - 1].Time == key.Time) keys[i - 1] = key;
        else keys.Insert(i, key);
    }

    private static T Sample<T>(List<Keyframe<T>> keys, float time, Func<T, T, float, T> lerp)
    {
        if (keys.Count == 0) return default!;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        // Tracks are a handful of keys: a linear walk beats a binary search here.
        int i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        float t = span > 0f ? (time - a.Time) / span : 1f;
        return lerp(a.Value, b.Value, t);
    }
}
