/*
 * Carries one value of a target, or a plain number, from its start to its end as time passes.
 * Values are packed into a Vector4 whatever their type, so the same arithmetic serves positions,
 * colours and single numbers, and Read and Write convert by property. Startup captures the start
 * and the change; ApplyAt depends on both, eases the loop time into a share and writes the result.
 * Paths, texts, jumps and quaternion turns branch off to their own methods, which write to the
 * target themselves.
 */
using System.Numerics;
using Kesta.Engine.Audio;
using Kesta.Engine.Physics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

namespace Kesta.Engine.Tweening;

/// <summary>
/// A tween of one value: a transform's position, local position, rotation (Euler degrees, interpolated per axis,
/// so 0 to 360 turns once), local rotation or scale; a layout rectangle's anchored position or size; a graphic's
/// colour or alpha; a material's colour or float property; a camera's field of view; a light's colour or intensity; a
/// renderer's own colour; an audio source's volume; a sprite's colour or alpha; a rigid body's position or rotation;
/// a transform along a path; a text's characters; or a plain float handed to a setter. Start values are read when the
/// tween first plays, after its delay.
/// </summary>
public sealed partial class Tweener : Tween
{
    private readonly TweenProperty property;
    /// <summary>
    /// Used by the material properties; a negative id makes MaterialColor use the material's own
    /// Color.
    /// </summary>
    private readonly int propertyId;
    private readonly Action<float>? setter;
    private readonly Func<float>? getter;
    /// <summary>
    /// Single numbers such as an alpha or a volume sit in X, and a jump keeps its height in W.
    /// </summary>
    private readonly Vector4 endValue;
    /// <summary>
    /// True for a setter tween without a getter: there is nothing to read, so the start is
    /// fromValue.
    /// </summary>
    private readonly bool hasFrom;
    private readonly Vector4 fromValue;
    private Vector4 startValue;
    private Vector4 change;
    private AxisConstraint axis;
    private bool snapping;
    private RotateMode rotateMode = RotateMode.FastBeyond360;
    /// <summary>
    /// Filled by Startup only when TurnsByQuaternion holds; endRotation matters to Fast mode alone,
    /// as the other modes work from the end angles.
    /// </summary>
    private Quaternion startRotation, endRotation;

    internal Tweener(TweenManager manager, TweenProperty property, EngineObject target, Vector4 endValue, float duration, int propertyId = -1)
        : base(manager, duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        this.property = property;
        this.propertyId = propertyId;
        this.endValue = endValue;
        SetTarget(target);
    }

    /// <summary>
    /// With a getter, Startup takes the start from it and the from argument has no effect. No
    /// target is set here, which ApplyAt allows for.
    /// </summary>
    internal Tweener(TweenManager manager, Action<float> setter, Func<float>? getter, float from, float to, float duration)
        : base(manager, duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        property = TweenProperty.Float;
        propertyId = -1;
        this.setter = setter;
        this.getter = getter;
        hasFrom = getter is null;
        fromValue = new Vector4(from, 0f, 0f, 0f);
        endValue = new Vector4(to, 0f, 0f, 0f);
    }

    public override TweenType TweenType => TweenType.Tweener;

    /// <summary>The value read when the tween first played (its start value).</summary>
    public Vector4 StartValue => startValue;

    /// <summary>The value of the last loop's end.</summary>
    public Vector4 EndValue => IsStarted ? startValue + change : endValue;

    /// <summary>How a rotation tween turns (rotation shortcuts only; <see cref="RotateMode.FastBeyond360"/> by default).</summary>
    public RotateMode RotateMode => rotateMode;

    public AxisConstraint AxisConstraint => axis;

    public bool Snapping => snapping;

    /// <summary>
    /// Vector tweens: <paramref name="constraint"/> moves one axis only (the others keep their current value), and
    /// <paramref name="snap"/> rounds every value written to whole numbers.
    /// </summary>
    public Tweener SetOptions(AxisConstraint constraint, bool snap = false)
    {
        // An undefined value would otherwise reach the default arm in ApplyAt and move W.
        if (!Enum.IsDefined(constraint))
            throw new ArgumentOutOfRangeException(nameof(constraint), constraint, "Unknown axis constraint.");
        // Sets both options, so a call that leaves out snap also turns off an earlier SetSnapping.
        axis = constraint;
        snapping = snap;
        return this;
    }

    /// <summary>Rounds every value written to whole numbers.</summary>
    public Tweener SetSnapping(bool snap = true)
    {
        snapping = snap;
        return this;
    }

    internal Tweener WithRotateMode(RotateMode mode)
    {
        if (!Enum.IsDefined(mode))
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown rotate mode.");
        rotateMode = mode;
        return this;
    }

    /// <summary>
    /// The pattern groups the three properties, so the mode test holds for each of them.
    /// FastBeyond360 tweens the Euler angles as plain numbers instead, because a quaternion cannot
    /// tell a full turn from no turn.
    /// </summary>
    private bool TurnsByQuaternion =>
        rotateMode != RotateMode.FastBeyond360 && property is TweenProperty.Rotation or TweenProperty.LocalRotation or TweenProperty.BodyRotation;

    private protected override void Startup()
    {
        // Paths and texts capture their own state and must leave here, since Read throws for them.
        if (property is TweenProperty.Path or TweenProperty.LocalPath)
        {
            StartPath();
            return;
        }
        if (property == TweenProperty.Text)
        {
            StartText();
            return;
        }
        startValue = hasFrom ? fromValue : Read();
        // A relative end is itself the change: starting at 3 with an end of 5, the tween runs to
        // 8, while an absolute end of 5 gives a change of 2.
        change = IsRelative ? endValue : endValue - startValue;
        if (TurnsByQuaternion)
        {
            startRotation = ReadRotation();
            var delta = EulerAngles.ToQuaternion(new Vector3(endValue.X, endValue.Y, endValue.Z));
            // Fast with an absolute end goes to that very rotation. Otherwise the end angles are a
            // turn added to the start in the object's own axes.
            endRotation = rotateMode == RotateMode.Fast && !IsRelative ? delta : startRotation * delta;
        }
    }

    private protected override void ApplyAt(float loopTime, int loop)
    {
        var obj = Target;
        // Comes first, because everything below reads or writes the target. A null target does not
        // match the pattern, so setter tweens carry on.
        if (obj is { IsDestroyed: true })
        {
            KillQuietly();
            return;
        }
        float share = EasedShare(loopTime, loop);
        // The special kinds return before the shared arithmetic, so the axis constraint and
        // snapping further down do not touch them.
        switch (property)
        {
            case TweenProperty.Path or TweenProperty.LocalPath:
                ApplyPath(share);
                return;
            case TweenProperty.Text:
                ApplyText(share);
                return;
        }
        if (TurnsByQuaternion)
        {
            ApplyRotation(share, loop);
            return;
        }
        // A jump needs the raw loop time besides the share: the travel follows the ease, the hops
        // follow even time.
        if (property is TweenProperty.Jump or TweenProperty.BodyJump)
        {
            ApplyJump(loopTime, share);
            return;
        }
        // From 0 to 10, share 0.5 gives 5. In incremental loop 2 the two finished loops add 20,
        // which makes 25.
        var value = startValue + change * share;
        if (LoopType == LoopType.Incremental && loop > 0)
            value += change * loop;
        if (axis != AxisConstraint.None)
        {
            // Read again at each step, so changes that other code makes to the free components are
            // kept instead of being overwritten with start values.
            var now = Read();
            value = axis switch
            {
                AxisConstraint.X => now with { X = value.X },
                AxisConstraint.Y => now with { Y = value.Y },
                AxisConstraint.Z => now with { Z = value.Z },
                _ => now with { W = value.W },
            };
        }
        // Rounding follows the axis merge, so the components taken over from the target are
        // rounded as well.
        if (snapping)
            value = new Vector4(Snap(value.X), Snap(value.Y), Snap(value.Z), Snap(value.W));
        Write(value);
    }

    /// <summary>
    /// Halves move away from zero, 2.5 to 3 and -2.5 to -3; the default rounding would give 2 and
    /// -2.
    /// </summary>
    private static float Snap(float v) => MathF.Round(v, MidpointRounding.AwayFromZero);

    private void ApplyRotation(float share, int loop)
    {
        Quaternion q;
        if (rotateMode == RotateMode.Fast)
        {
            // Slerp takes the shorter arc, so whole turns in the end angles are lost in this mode.
            q = Quaternion.Slerp(startRotation, endRotation, share);
        }
        else
        {
            // Scaling the angles before converting them keeps whole turns: an end of 720 degrees
            // at share 0.25 is a turn of 180. An incremental loop 1 at share 0.5 scales by 1.5, so
            // it goes on where loop 0 ended.
            float turns = share + (LoopType == LoopType.Incremental ? loop : 0);
            var delta = EulerAngles.ToQuaternion(new Vector3(endValue.X, endValue.Y, endValue.Z) * turns);
            // World axes: the turn comes after the start rotation; the object's own axes: before it.
            q = rotateMode == RotateMode.WorldAxisAdd ? delta * startRotation : startRotation * delta;
        }
        // Removes the drift in length that rounding leaves in a product of quaternions.
        q = Quaternion.Normalize(q);
        switch (property)
        {
            case TweenProperty.Rotation: ((Transform)Target!).Rotation = q; break;
            case TweenProperty.LocalRotation: ((Transform)Target!).LocalRotation = q; break;
            case TweenProperty.BodyRotation: ((Rigidbody)Target!).MoveRotation(q); break;
        }
    }

    /// <summary>
    /// Hops per loop; ForJump rejects anything below 1.
    /// </summary>
    private int jumps = 1;

    internal static Tweener ForJump(TweenManager manager, Scene.EngineObject target, bool body, Vector3 to, float power, int count, float duration)
    {
        if (count < 1)
            throw new ArgumentOutOfRangeException(nameof(count), count, "A jump tween makes at least 1 jump.");
        if (!float.IsFinite(power))
            throw new ArgumentOutOfRangeException(nameof(power), power, "A jump's height is a finite number.");
        // The height travels in W beside the end position. ApplyJump takes it from endValue, since
        // only X, Y and Z of the change describe the travel.
        return new Tweener(manager, body ? TweenProperty.BodyJump : TweenProperty.Jump, target, new Vector4(to, power), duration) { jumps = count };
    }

    /// <summary>
    /// Towards the end position by the ease, while hopping <see cref="jumps"/> parabolas of the given height (the
    /// end value's W) over the loop's even time.
    /// </summary>
    private void ApplyJump(float loopTime, float share)
    {
        // A zero duration counts as finished, which avoids the division and leaves no hop.
        float even = Duration > 0f ? System.Math.Clamp(loopTime / Duration, 0f, 1f) : 1f;
        // The fraction is the place within the current hop: 2 jumps at even = 0.75 give 1.5, so f
        // = 0.5, the top of the second hop.
        float f = even * jumps;
        f -= MathF.Floor(f);
        // The loop's end lies on the ground, with no height left over.
        if (even >= 1f) f = 0f;
        var p = new Vector3(startValue.X, startValue.Y, startValue.Z) + new Vector3(change.X, change.Y, change.Z) * share;
        // 4f(1 - f) is 0 at both ends of a hop and 1 in its middle, so a height of 3 lifts by 3
        // there. It is added to the eased travel, which may itself rise or fall.
        p.Y += endValue.W * 4f * f * (1f - f);
        if (property == TweenProperty.BodyJump) ((Rigidbody)Target!).MovePosition(p);
        else ((Transform)Target!).Position = p;
    }

    /// <summary>
    /// Startup calls this only when TurnsByQuaternion holds, so the default arm is BodyRotation.
    /// </summary>
    private Quaternion ReadRotation() => property switch
    {
        TweenProperty.Rotation => ((Transform)Target!).Rotation,
        TweenProperty.LocalRotation => ((Transform)Target!).LocalRotation,
        _ => ((Rigidbody)Target!).Rotation,
    };

    /// <summary>
    /// Packs the current value of the property, with 0 in unused components. Startup takes the
    /// start value from it, and ApplyAt the components an axis constraint leaves alone.
    /// </summary>
    private Vector4 Read()
    {
        var obj = Target;
        switch (property)
        {
            case TweenProperty.Position: return V4(((Transform)obj!).Position);
            case TweenProperty.LocalPosition: return V4(((Transform)obj!).LocalPosition);
            case TweenProperty.Rotation: return V4(((Transform)obj!).EulerAnglesWorld);
            case TweenProperty.LocalRotation: return V4(((Transform)obj!).LocalEulerAngles);
            case TweenProperty.Scale: return V4(((Transform)obj!).LocalScale);
            case TweenProperty.AnchoredPosition: var a = ((LayoutRect)obj!).AnchoredPosition; return new Vector4(a.X, a.Y, 0f, 0f);
            case TweenProperty.SizeDelta: var s = ((LayoutRect)obj!).SizeDelta; return new Vector4(s.X, s.Y, 0f, 0f);
            case TweenProperty.GraphicColor: return V4(((Graphic)obj!).Color);
            case TweenProperty.GraphicAlpha: return new Vector4(((Graphic)obj!).Color.A, 0f, 0f, 0f);
            case TweenProperty.MaterialColor:
                var m = (Material)obj!;
                return V4(propertyId < 0 ? m.Color : m.GetColor(propertyId));
            case TweenProperty.MaterialFloat: return new Vector4(((Material)obj!).GetFloat(propertyId), 0f, 0f, 0f);
            case TweenProperty.FieldOfView: return new Vector4(((Camera)obj!).FieldOfView, 0f, 0f, 0f);
            // Startup gets here only when hasFrom is false, which for a Float tween means that a
            // getter was given.
            case TweenProperty.Float: return new Vector4(getter!(), 0f, 0f, 0f);
            case TweenProperty.LightColor: return V4(((Light)obj!).Color);
            case TweenProperty.LightIntensity: return new Vector4(((Light)obj!).Intensity, 0f, 0f, 0f);
            // Without a material the start reads as white, and Write then changes nothing.
            case TweenProperty.RendererColor: return V4(((Renderer)obj!).Material?.Color ?? Color.White);
            case TweenProperty.AudioVolume: return new Vector4(((AudioSource)obj!).Volume, 0f, 0f, 0f);
            case TweenProperty.SpriteColor: return V4(((SpriteRenderer)obj!).Color);
            case TweenProperty.SpriteAlpha: return new Vector4(((SpriteRenderer)obj!).Color.A, 0f, 0f, 0f);
            case TweenProperty.BodyPosition: return V4(((Rigidbody)obj!).Position);
            case TweenProperty.BodyRotation: return V4(EulerAngles.FromQuaternion(((Rigidbody)obj!).Rotation));
            // Jumps are read here but written by ApplyJump, so Write has no case for them.
            case TweenProperty.Jump: return V4(((Transform)obj!).Position);
            case TweenProperty.BodyJump: return V4(((Rigidbody)obj!).Position);
            default: throw new InvalidOperationException("Unknown tween property " + property);
        }
    }

    /// <summary>
    /// Unpacks what Read packs: a new property needs the same component layout in both, and a
    /// missing case here would be passed over without an error, while Read throws.
    /// </summary>
    private void Write(Vector4 v)
    {
        var obj = Target;
        switch (property)
        {
            case TweenProperty.Position: ((Transform)obj!).Position = V3(v); break;
            case TweenProperty.LocalPosition: ((Transform)obj!).LocalPosition = V3(v); break;
            case TweenProperty.Rotation: ((Transform)obj!).EulerAnglesWorld = V3(v); break;
            case TweenProperty.LocalRotation: ((Transform)obj!).LocalEulerAngles = V3(v); break;
            case TweenProperty.Scale: ((Transform)obj!).LocalScale = V3(v); break;
            case TweenProperty.AnchoredPosition: ((LayoutRect)obj!).AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenProperty.SizeDelta: ((LayoutRect)obj!).SizeDelta = new Vector2(v.X, v.Y); break;
            case TweenProperty.GraphicColor: ((Graphic)obj!).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenProperty.GraphicAlpha:
                var g = (Graphic)obj!;
                // Takes the present colour and replaces its alpha alone, so a colour changed by
                // other code during the tween is kept.
                g.Color = g.Color.WithAlpha(v.X);
                break;
            case TweenProperty.MaterialColor:
                var m = (Material)obj!;
                if (propertyId < 0) m.Color = new Color(v.X, v.Y, v.Z, v.W);
                else m.SetColor(propertyId, new Color(v.X, v.Y, v.Z, v.W));
                break;
            case TweenProperty.MaterialFloat: ((Material)obj!).SetFloat(propertyId, v.X); break;
            case TweenProperty.FieldOfView: ((Camera)obj!).FieldOfView = v.X; break;
            case TweenProperty.Float: setter!(v.X); break;
            case TweenProperty.LightColor: ((Light)obj!).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenProperty.LightIntensity: ((Light)obj!).Intensity = v.X; break;
            case TweenProperty.RendererColor:
                if (((Renderer)obj!).Material is { } own) own.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case TweenProperty.AudioVolume: ((AudioSource)obj!).Volume = v.X; break;
            case TweenProperty.SpriteColor: ((SpriteRenderer)obj!).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenProperty.SpriteAlpha:
                var sr = (SpriteRenderer)obj!;
                // As with a graphic's alpha, red, green and blue come from the sprite's present
                // colour.
                sr.Color = sr.Color.WithAlpha(v.X);
                break;
            // Goes through the body's move calls, as ApplyJump and ApplyRotation do, instead of
            // assigning the position.
            case TweenProperty.BodyPosition: ((Rigidbody)obj!).MovePosition(V3(v)); break;
            case TweenProperty.BodyRotation: ((Rigidbody)obj!).MoveRotation(EulerAngles.ToQuaternion(V3(v))); break;
        }
    }

    /// <summary>
    /// W is padding here and V3 drops it again; for a colour W carries the alpha.
    /// </summary>
    private static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);

    private static Vector4 V4(Color c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
}
