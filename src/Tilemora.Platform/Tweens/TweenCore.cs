using System.Numerics;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Scenes;
using Color = Tilemora.Platform.Mathematics.Color;

namespace Tilemora.Platform.Tweens;

/// <summary>
/// One pooled tween: what it changes, from where to where, and its clock. The start value
/// is read when the tween starts moving (after its delay), so tweens chained in a sequence
/// continue from where the previous one left the value.
/// </summary>
internal sealed class TweenCore
{
    public int Version;
    public bool Active;
    public bool InSequence;
    public SequenceCore? Sequence;
    public bool Completed;
    public bool StartCaptured;

    public TweenKind Kind;
    public Node? Node;
    public Component? Component;
    public SceneObject? TargetOwner;
    public Func<float>? FloatGet;
    public Action<float>? FloatSet;
    public Func<Color>? ColorGet;
    public Action<Color>? ColorSet;

    public Vector4 From, To;
    public Quaternion RotFrom, RotTo;
    public float Duration, Delay;
    // Set here as well as in Reset: a core fresh from the pool's growth has never been reset.
    public Ease Ease = Ease.OutQuad;
    public double Elapsed;
    public Action? OnKill;

    public float Length => Delay + Duration;

    public bool TargetGone => TargetOwner is not null && TargetOwner.IsDestroyed;

    public void Reset()
    {
        Version++;
        Active = InSequence = Completed = StartCaptured = false;
        Sequence = null;
        Node = null;
        Component = null;
        TargetOwner = null;
        FloatGet = null; FloatSet = null; ColorGet = null; ColorSet = null;
        From = To = default;
        RotFrom = RotTo = Quaternion.Identity;
        Duration = Delay = 0f;
        Ease = Ease.OutQuad;
        Elapsed = 0;
        OnKill = null;
    }

    /// <summary>
    /// The two kinds write the same value: a move writes every axis that a move along one axis
    /// writes, and a colour's alpha is the value a fade writes. Moves along X and along Y do not
    /// meet, so they can run side by side.
    /// </summary>
    public static bool SameProperty(TweenKind a, TweenKind b) => a == b || Covers(a, b) || Covers(b, a);

    private static bool Covers(TweenKind whole, TweenKind part) =>
        (whole == TweenKind.Move && part is TweenKind.MoveX or TweenKind.MoveY)
        || (whole == TweenKind.DrawableColor && part == TweenKind.DrawableAlpha);

    /// <summary>Moves the tween to <paramref name="localTime"/> seconds after it was started; true once it has ended.</summary>
    public bool Advance(double localTime)
    {
        double t = localTime - Delay;
        if (t < 0) return false;
        if (!StartCaptured)
        {
            Capture();
            StartCaptured = true;
        }
        bool done = t >= Duration - TweenService.TimeEpsilon;
        float p = done || Duration <= 0f ? 1f : (float)(t / Duration);
        Apply(done ? 1f : Easing.Evaluate(Ease, p));
        if (done) Completed = true;
        return done;
    }

    private void Capture()
    {
        switch (Kind)
        {
            case TweenKind.Move:
            case TweenKind.MoveX:
            case TweenKind.MoveY:
                From = new Vector4(Node!.Position, 0f);
                break;
            case TweenKind.Rotate: RotFrom = Node!.Rotation; break;
            case TweenKind.Scale: From = new Vector4(Node!.LocalScale); break;
            case TweenKind.Float: From = new Vector4(FloatGet!()); break;
            case TweenKind.Color:
            case TweenKind.ColorAlpha: From = ToVector(ColorGet!()); break;
            case TweenKind.DrawableColor:
            case TweenKind.DrawableAlpha: From = ToVector(((Drawable)Component!).Color); break;
            case TweenKind.OutlineAlpha: From = ToVector(((TextLabel)Component!).OutlineColor); break;
        }
    }

    private void Apply(float e)
    {
        switch (Kind)
        {
            case TweenKind.Move:
                Node!.Position = Lerp3(e);
                break;
            case TweenKind.MoveX:
            {
                Vector3 p = Node!.Position;
                Node.Position = new Vector3(LerpX(e), p.Y, p.Z);
                break;
            }
            case TweenKind.MoveY:
            {
                Vector3 p = Node!.Position;
                Node.Position = new Vector3(p.X, e == 1f ? To.Y : From.Y + (To.Y - From.Y) * e, p.Z);
                break;
            }
            case TweenKind.Rotate:
                Node!.Rotation = e >= 1f ? RotTo : Quaternion.Slerp(RotFrom, RotTo, e);
                break;
            case TweenKind.Scale:
                Node!.LocalScale = LerpX(e);
                break;
            case TweenKind.Float:
                FloatSet!(LerpX(e));
                break;
            case TweenKind.Color:
                ColorSet!(ToColor(Lerp4(e)));
                break;
            case TweenKind.ColorAlpha:
                ColorSet!(ColorGet!() with { A = LerpW(e) });
                break;
            case TweenKind.DrawableColor:
                ((Drawable)Component!).Color = ToColor(Lerp4(e));
                break;
            case TweenKind.DrawableAlpha:
                ((Drawable)Component!).Alpha = LerpW(e);
                break;
            case TweenKind.OutlineAlpha:
            {
                var label = (TextLabel)Component!;
                label.OutlineColor = label.OutlineColor with { A = LerpW(e) };
                break;
            }
        }
    }

    // At the end the target value is written as given, not as a sum that rounds near it.
    private Vector3 Lerp3(float e) => e == 1f
        ? new Vector3(To.X, To.Y, To.Z)
        : new Vector3(From.X + (To.X - From.X) * e, From.Y + (To.Y - From.Y) * e, From.Z + (To.Z - From.Z) * e);

    private float LerpX(float e) => e == 1f ? To.X : From.X + (To.X - From.X) * e;
    private float LerpW(float e) => e == 1f ? To.W : From.W + (To.W - From.W) * e;
    private Vector4 Lerp4(float e) => e == 1f ? To : Vector4.Lerp(From, To, e);

    internal static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
    internal static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
