namespace GameEngine;

/// <summary>What a <see cref="TweenAnimation"/> changes on its node.</summary>
public enum TweenAnimationType
{
    /// <summary>Anchored position (X, Y).</summary>
    Move,
    /// <summary>Local scale (X, Y, Z).</summary>
    Scale,
    /// <summary>Alpha (X) of the node's Group, else Image, else Label.</summary>
    Fade,
    /// <summary>Rotation about Z in degrees (X).</summary>
    Rotate,
}

/// <summary>
/// A tween prepared on a node and played on demand: forward to its end value, backwards to where it started,
/// or restarted from the beginning. Dialogs play these to come in and go out and wait <see cref="FullDuration"/>.
/// The tween is made on first play and kept (not killed at its end) so it can run both ways.
/// </summary>
public sealed class TweenAnimation : Component
{
    private Tweener<Vec3>? _tween;

    public TweenAnimationType Type { get; set; } = TweenAnimationType.Move;

    /// <summary>Where the animation ends (only the components the type uses count).</summary>
    public Vec3 EndValue { get; set; }

    /// <summary>Where the animation starts; when null, the node's value at the first play.</summary>
    public Vec3? StartValue { get; set; }

    /// <summary>Swap the roles: the animation runs from <see cref="EndValue"/> to the start value.</summary>
    public bool IsFrom { get; set; }

    /// <summary><see cref="EndValue"/> is an offset from the start value.</summary>
    public bool IsRelative { get; set; }

    public float Duration { get; set; } = 1f;

    public float Delay { get; set; }

    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>Times to play; -1 repeats for ever.</summary>
    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; } = LoopType.Restart;

    /// <summary>Play forward as soon as the component starts.</summary>
    public bool AutoPlay { get; set; }

    /// <summary>Raised each time a forward play reaches the end.</summary>
    public event Action? Completed;

    /// <summary>Delay plus every loop, in seconds; infinite for endless loops.</summary>
    public float FullDuration =>
        Loops < 0 ? float.PositiveInfinity : MathF.Max(0f, Delay) + MathF.Max(0f, Duration) * Math.Max(1, Loops);

    /// <summary>The tween behind the animation, once it has been played.</summary>
    public Tween? Tween => _tween is { IsActive: true } ? _tween : null;

    public bool IsPlaying => _tween is { IsPlaying: true };

    /// <summary>Plays towards the end value from wherever the animation stands.</summary>
    public void PlayForward() => Prepared()?.PlayForward();

    /// <summary>Plays back towards the start value from wherever the animation stands.</summary>
    public void PlayBackwards() => Prepared()?.PlayBackwards();

    /// <summary>Goes back to the start (delay included) and plays forward.</summary>
    public void Restart() => Prepared()?.Restart();

    /// <summary>Puts the node back at the start value and stops.</summary>
    public void Rewind() => Prepared()?.Rewind();

    /// <summary>Jumps to the end value.</summary>
    public void Complete() => Prepared()?.Complete();

    public void Pause() => _tween?.Pause();

    /// <summary>Kills the tween; the next play prepares a new one from the node's value then.</summary>
    public void Kill()
    {
        _tween?.Kill();
        _tween = null;
    }

    public override void Start()
    {
        if (AutoPlay) PlayForward();
    }

    public override void OnDestroy() => Kill();

    private Tweener<Vec3>? Prepared()
    {
        if (_tween is { IsActive: true }) return _tween;
        if (Node.IsDestroyed) return null;
        var node = Node;
        Func<Vec3> read;
        Action<Vec3> write;
        switch (Type)
        {
            case TweenAnimationType.Move:
                read = () => node.AnchoredPosition;
                write = v => node.AnchoredPosition = new Vec2(v.X, v.Y);
                break;
            case TweenAnimationType.Scale:
                read = () => node.LocalScale;
                write = v => node.LocalScale = v;
                break;
            case TweenAnimationType.Rotate:
                read = () => new Vec3(node.LocalRotation, 0f, 0f);
                write = v => node.LocalRotation = v.X;
                break;
            default:
                read = () => new Vec3(ReadAlpha(node), 0f, 0f);
                write = v => WriteAlpha(node, v.X);
                break;
        }
        var start = StartValue;
        var tween = Tweens.To(() => start ?? read(), write, EndValue, MathF.Max(0f, Duration));
        tween.SetTarget(node).SetEase(Ease).SetDelay(Delay).SetLoops(Loops, LoopType).SetAutoKill(false)
            .OnComplete(() => Completed?.Invoke());
        if (IsRelative) tween.SetRelative();
        if (IsFrom) tween.From();
        // Made paused: the caller says which way it plays.
        tween.Pause();
        _tween = tween;
        return tween;
    }

    private static float ReadAlpha(Node node)
    {
        if (node.GetComponent<Group>() is { } g) return g.Alpha;
        if (node.GetComponent<Image>() is { } i) return i.Color.A;
        if (node.GetComponent<Label>() is { } l) return l.Color.A;
        return 1f;
    }

    private static void WriteAlpha(Node node, float alpha)
    {
        if (node.GetComponent<Group>() is { } g) g.Alpha = alpha;
        else if (node.GetComponent<Image>() is { } i) i.Color = i.Color with { A = alpha };
        else if (node.GetComponent<Label>() is { } l) l.Color = l.Color with { A = alpha };
    }
}
