/*
 * Exposes vector and quaternion types to scripts by registering lambdas on a class builder for
 * each type. Register must be given the bindings to fill; it adds constructors, component access,
 * derived values and static helpers, and the vector types share Arithmetic for their operators.
 * Quaternions register their own two products instead. Text output goes through F, so components
 * look alike in all four types.
 */
using System.Globalization;
using System.Numerics;

namespace Kesta.Lua.Binding;

/// <summary>System.Numerics vectors and quaternions, bound as value types (copies) with fields, constructors and arithmetic.</summary>
internal static class NumericsBinding
{
    /// <summary>
    /// Keeps at least one decimal and at most five, with a point whatever the machine's culture: 1
    /// gives "1.0" and 0.123456 gives "0.12346".
    /// </summary>
    private static string F(float f) => f.ToString("0.0####", CultureInfo.InvariantCulture);

    public static void Register(LuaBindings b)
    {
        b.Class<Vector2>("Vector2", c =>
        {
            c.Constructor((float x, float y) => new Vector2(x, y));
            c.Constructor(() => Vector2.Zero);
            // The setter takes the vector by ref so that the write lands in the caller's storage;
            // a by-value parameter would change only a temporary.
            c.Field("x", v => v.X, (ref Vector2 v, float x) => v.X = x);
            c.Field("y", v => v.Y, (ref Vector2 v, float y) => v.Y = y);
            c.Property("magnitude", v => v.Length());
            // Zero is returned as it is, because dividing it by its length of 0 would give NaN
            // components.
            c.Property("normalized", v => v == Vector2.Zero ? v : Vector2.Normalize(v));
            c.StaticProperty("zero", () => Vector2.Zero);
            c.StaticProperty("one", () => Vector2.One);
            c.Static("Distance", (Vector2 a, Vector2 d) => Vector2.Distance(a, d));
            c.Static("Dot", (Vector2 a, Vector2 d) => Vector2.Dot(a, d));
            // The factor is not clamped: from (0, 0) to (10, 0), 0.5 gives (5, 0) and 1.5 gives
            // (15, 0).
            c.Static("Lerp", (Vector2 a, Vector2 d, float t) => Vector2.Lerp(a, d, t));
            Arithmetic(c, (x, y) => x + y, (x, y) => x - y, (x, s) => x * s, (x, s) => x / s, x => -x);
            c.ToStringWith(v => $"({F(v.X)}, {F(v.Y)})");
        });
        b.Class<Vector3>("Vector3", c =>
        {
            c.Constructor((float x, float y, float z) => new Vector3(x, y, z));
            // Leaves z at 0, so Vector3(1, 2) becomes (1, 2, 0).
            c.Constructor((float x, float y) => new Vector3(x, y, 0));
            c.Constructor(() => Vector3.Zero);
            c.Field("x", v => v.X, (ref Vector3 v, float x) => v.X = x);
            c.Field("y", v => v.Y, (ref Vector3 v, float y) => v.Y = y);
            c.Field("z", v => v.Z, (ref Vector3 v, float z) => v.Z = z);
            c.Property("magnitude", v => v.Length());
            // Skips the square root, which is enough for comparing lengths: (3, 4, 0) gives 25
            // where magnitude gives 5.
            c.Property("sqrMagnitude", v => v.LengthSquared());
            c.Property("normalized", v => v == Vector3.Zero ? v : Vector3.Normalize(v));
            c.StaticProperty("zero", () => Vector3.Zero);
            c.StaticProperty("one", () => Vector3.One);
            c.StaticProperty("up", () => Vector3.UnitY);
            c.StaticProperty("right", () => Vector3.UnitX);
            c.StaticProperty("forward", () => Vector3.UnitZ);
            c.Static("Distance", (Vector3 a, Vector3 d) => Vector3.Distance(a, d));
            c.Static("Dot", (Vector3 a, Vector3 d) => Vector3.Dot(a, d));
            c.Static("Cross", (Vector3 a, Vector3 d) => Vector3.Cross(a, d));
            c.Static("Lerp", (Vector3 a, Vector3 d, float t) => Vector3.Lerp(a, d, t));
            Arithmetic(c, (x, y) => x + y, (x, y) => x - y, (x, s) => x * s, (x, s) => x / s, x => -x);
            c.ToStringWith(v => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})");
        });
        b.Class<Vector4>("Vector4", c =>
        {
            c.Constructor((float x, float y, float z, float w) => new Vector4(x, y, z, w));
            c.Constructor(() => Vector4.Zero);
            c.Field("x", v => v.X, (ref Vector4 v, float x) => v.X = x);
            c.Field("y", v => v.Y, (ref Vector4 v, float y) => v.Y = y);
            c.Field("z", v => v.Z, (ref Vector4 v, float z) => v.Z = z);
            c.Field("w", v => v.W, (ref Vector4 v, float w) => v.W = w);
            c.Property("magnitude", v => v.Length());
            c.StaticProperty("zero", () => Vector4.Zero);
            c.StaticProperty("one", () => Vector4.One);
            Arithmetic(c, (x, y) => x + y, (x, y) => x - y, (x, s) => x * s, (x, s) => x / s, x => -x);
            c.ToStringWith(v => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)}, {F(v.W)})");
        });
        b.Class<Quaternion>("Quaternion", c =>
        {
            c.Constructor((float x, float y, float z, float w) => new Quaternion(x, y, z, w));
            c.Field("x", q => q.X, (ref Quaternion q, float x) => q.X = x);
            c.Field("y", q => q.Y, (ref Quaternion q, float y) => q.Y = y);
            c.Field("z", q => q.Z, (ref Quaternion q, float z) => q.Z = z);
            c.Field("w", q => q.W, (ref Quaternion q, float w) => q.W = w);
            c.StaticProperty("identity", () => Quaternion.Identity);
            // Degrees, as script authors think of angles.
            c.Static("Euler", (float x, float y, float z) =>
                Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f));
            // The axis is normalized first because CreateFromAxisAngle expects unit length; (0, 2,
            // 0) becomes (0, 1, 0). The angle is in degrees, so 90 is passed on as about 1.5708
            // radians.
            c.Static("AngleAxis", (float angle, Vector3 axis) => Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathF.PI / 180f));
            // Order matters: the product a * d rotates by d first and then by a.
            c.Operator("__mul", (Quaternion a, Quaternion d) => a * d);
            // Scripts write the rotation on the left, q * v, while Transform takes the vector
            // first, hence the swapped arguments.
            c.Operator("__mul", (Quaternion q, Vector3 v) => Vector3.Transform(v, q));
            c.ToStringWith(q => $"({F(q.X)}, {F(q.Y)}, {F(q.Z)}, {F(q.W)})");
        });
    }

    /// <summary>
    /// The operators come in as delegates because T has no constraint that would let this method
    /// apply + or * itself.
    /// </summary>
    private static void Arithmetic<T>(LuaClassBuilder<T> c, Func<T, T, T> add, Func<T, T, T> sub, Func<T, float, T> mul,
        Func<T, float, T> div, Func<T, T> neg)
    {
        c.Operator("__add", add);
        c.Operator("__sub", sub);
        c.Operator("__mul", mul);
        // Lua passes operands in written order, so 2 * v arrives with the number first; this
        // overload swaps them and reuses mul.
        c.Operator("__mul", (float s, T v) => mul(v, s));
        c.Operator("__div", div);
        c.Operator("__unm", neg);
    }
}
