using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// The state of one tween or sequence. Cores are pooled: when a tween ends its <see cref="Generation"/> rises,
/// so every handle to it goes dead before the core is ever handed out again.
/// Values of every kind are held as a <see cref="Vector4"/> (xyz for vectors, rgba for colours, x for floats).
/// </summary>
internal sealed class TweenCore
{
    public int Generation;
    public bool Live;
    public bool InActiveList;

    public TweenKind Kind;
    public object? Target;
    public Transform? Transform;
    public IColorTweenable? ColorTarget;
    public IAlphaTweenable? AlphaTarget;
    public Func<float>? Getter;
    public Action<float>? Setter;

    public Vector4 From, To;
    public float JumpHeight;
    public int Jumps;
    public float Duration;
    public float Elapsed;
    public Ease Ease;
    public bool Unscaled;
    public Action? OnComplete;
    public int CreatedStep;

    /// <summary>The start value has been read (or, for a sequence, it has begun).</summary>
    public bool Started;

    /// <summary>Reached its end inside its sequence.</summary>
    public bool Finished;

    public TweenCore? Parent;
    public readonly List<SequenceItem> Items = new();
    public float LastItemStart;

    public TweenCore Root
    {
        get
        {
            var c = this;
            while (c.Parent is not null) c = c.Parent;
            return c;
        }
    }

    public bool TargetDestroyed => Target switch
    {
        EngineObject o => o.IsDestroyed,
        Transform t => t.SceneObject.IsDestroyed,
        _ => false,
    };

    /// <summary>This tween, or a tween inside this sequence, drives the target.</summary>
    public bool Drives(object target)
    {
        if (ReferenceEquals(Target, target)) return true;
        for (int i = 0; i < Items.Count; i++)
            if (ReferenceEquals(Items[i].Tween.Target, target)) return true;
        return false;
    }

    public void ReadStartValue()
    {
        Started = true;
        From = Kind switch
        {
            TweenKind.Position => new Vector4(Transform!.Position, 0f),
            TweenKind.LocalPosition or TweenKind.LocalJump => new Vector4(Transform!.LocalPosition, 0f),
            TweenKind.LocalScale => new Vector4(Transform!.LocalScale, 0f),
            TweenKind.Color => ToVector(ColorTarget!.Color),
            TweenKind.Alpha => new Vector4(AlphaTarget!.Alpha, 0f, 0f, 0f),
            TweenKind.Float => new Vector4(Getter!(), 0f, 0f, 0f),
            _ => default,
        };
    }

    /// <summary>Writes the value at linear progress t (0..1); at 1 the end value exactly.</summary>
    public void Apply(float t)
    {
        float e = t >= 1f ? 1f : Easing.Evaluate(Ease, t);
        var v = t >= 1f ? To : From + (To - From) * e;
        switch (Kind)
        {
            case TweenKind.Position: Transform!.Position = Xyz(v); break;
            case TweenKind.LocalPosition: Transform!.LocalPosition = Xyz(v); break;
            case TweenKind.LocalScale: Transform!.LocalScale = Xyz(v); break;
            case TweenKind.LocalJump: Transform!.LocalPosition = Xyz(v) + new Vector3(0f, JumpHeight * Arc(t), 0f); break;
            case TweenKind.Color: ColorTarget!.Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenKind.Alpha: AlphaTarget!.Alpha = v.X; break;
            case TweenKind.Float: Setter!(v.X); break;
        }
    }

    // The hops follow plain time, so each one is a true parabola whatever the ease of the travel.
    float Arc(float t)
    {
        if (t >= 1f || t <= 0f) return 0f;
        float u = t * Jumps;
        float f = u - MathF.Floor(u);
        return 4f * f * (1f - f);
    }

    /// <summary>Drops references so a pooled core holds nothing alive, and kills its handles.</summary>
    public void Clear()
    {
        Generation++;
        Live = false;
        Target = null;
        Transform = null;
        ColorTarget = null;
        AlphaTarget = null;
        Getter = null;
        Setter = null;
        OnComplete = null;
        Parent = null;
        Items.Clear();
        Started = Finished = Unscaled = false;
        Elapsed = Duration = LastItemStart = JumpHeight = 0f;
        Jumps = 0;
        From = To = default;
    }

    public static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
    static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
}

/// <summary>A tween placed in a sequence at a start time (seconds from the sequence's start).</summary>
internal readonly record struct SequenceItem(TweenCore Tween, float Start);
