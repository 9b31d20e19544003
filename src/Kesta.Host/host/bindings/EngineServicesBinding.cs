/*
 * Binds the general engine services that scripts use, in one Register call that HostBindings makes
 * while building the registry. Static services come first, wrapped as classes without instances,
 * followed by object and value types such as Template, Color and Rect. The accessors are lambdas
 * that look up the engine when a script uses them, not during registration. That matters because
 * the registry may be built on a thread-pool thread while the window is still opening.
 */
using Kesta.Host.Host;
using System.Numerics;
using Kesta.Content.Providers;
using Kesta.Engine;
using Kesta.Engine.Input;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings;

/// <summary>Time, screen, pointer, random numbers, math helpers, the engine log, scenes and text assets for scripts.</summary>
public static class EngineServicesBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.StaticClass(typeof(GameTime), "GameTime", c =>
        {
            c.StaticProperty("DeltaTime", () => GameTime.DeltaTime);
            c.StaticProperty("UnscaledDeltaTime", () => GameTime.UnscaledDeltaTime);
            c.StaticProperty("Time", () => GameTime.Time);
            c.StaticProperty("RealTimeSinceStart", () => GameTime.RealTimeSinceStart);
            c.StaticProperty("FrameCount", () => GameTime.FrameCount);
            // FixedDeltaTime and TimeScale are the two clock values scripts may change; the others
            // have getters only.
            c.StaticProperty("FixedDeltaTime", () => GameTime.FixedDeltaTime, v => GameTime.FixedDeltaTime = v);
            c.StaticProperty("TimeScale", () => GameTime.TimeScale, v => GameTime.TimeScale = v);
        });

        bindings.StaticClass(typeof(ScreenInfo), "ScreenInfo", c =>
        {
            c.StaticProperty("Width", () => ScreenInfo.Width);
            c.StaticProperty("Height", () => ScreenInfo.Height);
            c.StaticProperty("SafeArea", () => ScreenInfo.SafeArea);
            c.StaticProperty("Dpi", () => ScreenInfo.Dpi);
            c.Static("SetResolution", (int width, int height) => ScreenInfo.SetResolution(width, height));
        });

        bindings.StaticClass(typeof(PointerInput), "PointerInput", c =>
        {
            // Current is looked up at each read, so scripts follow whichever pointer object is
            // current and never keep an old one.
            c.StaticProperty("Position", () => PointerInput.Current.Position);
            c.StaticProperty("IsPressed", () => PointerInput.Current.IsPressed);
        });

        bindings.StaticClass(typeof(SharedRandom), "SharedRandom", c =>
        {
            c.Static("InitState", (int seed) => SharedRandom.InitState(seed));
            c.StaticProperty("Value", () => SharedRandom.Value);
            // Lua numbers do not say whether they are integers, so the two ranges get their own names.
            c.Static("Range", (float min, float max) => SharedRandom.Range(min, max));
            // The int parameters select the integer overload of Range, and the upper bound is
            // exclusive by its name, unlike the plain max above.
            c.Static("RangeInt", (int min, int maxExclusive) => SharedRandom.Range(min, maxExclusive));
        });

        bindings.StaticClass(typeof(MathHelpers), "MathHelpers", c =>
        {
            c.Const("Pi", MathF.PI);
            // About 0.0174533, so 180 degrees times this gives pi; Sin and Cos below take radians,
            // so scripts convert degrees first.
            c.Const("DegToRad", MathF.PI / 180f);
            c.Const("RadToDeg", 180f / MathF.PI);
            // Math.Clamp throws when min is greater than max, so scripts must pass the bounds in
            // order.
            c.Static("Clamp", (float v, float min, float max) => Math.Clamp(v, min, max));
            c.Static("Clamp01", (float v) => Math.Clamp(v, 0f, 1f));
            c.Static("Lerp", (float a, float b, float t) => MathHelpers.Lerp(a, b, t));
            c.Static("InverseLerp", (float a, float b, float v) => MathHelpers.InverseLerp(a, b, v));
            c.Static("MoveTowards", (float current, float target, float maxDelta) => MathHelpers.MoveTowards(current, target, maxDelta));
            c.Static("SmoothStep", (float from, float to, float t) => MathHelpers.SmoothStep(from, to, t));
            c.Static("Sin", (float v) => MathF.Sin(v));
            c.Static("Cos", (float v) => MathF.Cos(v));
            c.Static("Abs", (float v) => MathF.Abs(v));
            c.Static("Sqrt", (float v) => MathF.Sqrt(v));
            // The tolerance is one millionth of the larger magnitude, but never below 1e-6. For
            // 2000000 and 2000001 the difference 1 is under the tolerance of about 2, so they
            // match; 0 and 0.00001 differ by more than 1e-6, so they do not. A NaN argument gives
            // false, and so do two equal infinities, since their difference is NaN.
            c.Static("NearlyEqual", (float a, float b) => MathF.Abs(a - b) < 1e-6f * Math.Max(1f, Math.Max(MathF.Abs(a), MathF.Abs(b))));
        });

        bindings.StaticClass(typeof(Noise), "Noise", c => c.Static("Perlin", (float x, float y) => Noise.Perlin(x, y)));

        bindings.StaticClass(typeof(Kesta.Engine.Logging.Log), "Log", c =>
        {
            c.Static("Info", (string message) => Kesta.Engine.Logging.Log.Info(message));
            c.Static("Warning", (string message) => Kesta.Engine.Logging.Log.Warning(message));
            c.Static("Error", (string message) => Kesta.Engine.Logging.Log.Error(message));
        });

        bindings.StaticClass(typeof(SceneManager), "SceneManager", c =>
        {
            // Scripts see static functions, but the scene manager belongs to the running engine,
            // so each call fetches the current runtime first. Registration itself therefore needs
            // no runtime.
            c.Static("LoadScene", (string name) => EngineRuntime.RequireCurrent().Scenes.LoadScene(name));
            c.Static("LoadSceneAsync", (string name) => EngineRuntime.RequireCurrent().Scenes.LoadSceneAsync(name));
            c.StaticProperty("ActiveSceneName", () => EngineRuntime.RequireCurrent().Scenes.ActiveScene.Name);
        });

        bindings.Class<SceneLoadOperation>("SceneLoadOperation", c =>
        {
            // Both values are read from the operation at each access, so a script can poll them
            // from frame to frame.
            c.Property("IsDone", o => o.IsDone);
            c.Property("Progress", o => o.Progress);
        });

        bindings.Class<TextAsset>("TextAsset", c =>
        {
            c.Property("Name", t => t.Name);
            c.Property("Text", t => t.Text);
            c.Property("Bytes", t => t.Bytes);
        });

        bindings.Class<Template>("Template", c =>
        {
            // The parent may be left out, in which case Instantiate receives null.
            c.Method("Instantiate", (Template t, Transform? parent) => t.Instantiate(parent)).Defaults((Transform?)null);
        });

        bindings.Class<Color>("Color", c =>
        {
            // The single default fills the last parameter: Color(1, 0, 0) in a script becomes new
            // Color(1, 0, 0, 1).
            c.Constructor((float r, float g, float b, float a) => new Color(r, g, b, a)).Defaults(1f);
            // The setter takes the colour by reference and replaces it with a copy that differs in
            // one component. Without ref, the assignment would change only the lambda's own
            // parameter and be lost.
            c.Field("R", v => v.R, (ref Color v, float x) => v = v with { R = x });
            c.Field("G", v => v.G, (ref Color v, float x) => v = v with { G = x });
            c.Field("B", v => v.B, (ref Color v, float x) => v = v with { B = x });
            c.Field("A", v => v.A, (ref Color v, float x) => v = v with { A = x });
            c.StaticProperty("White", () => Color.White);
            c.StaticProperty("Black", () => Color.Black);
            c.StaticProperty("Clear", () => Color.Clear);
            c.StaticProperty("Red", () => Color.Red);
            c.StaticProperty("Green", () => Color.Green);
            c.StaticProperty("Blue", () => Color.Blue);
            c.Static("Lerp", (Color a, Color b, float t) => Color.Lerp(a, b, t));
            c.Method("WithAlpha", (Color v, float a) => v.WithAlpha(a));
        });

        bindings.Class<Rect>("Rect", c =>
        {
            c.Constructor((float x, float y, float width, float height) => new Rect(x, y, width, height));
            // The rectangle's parts have getters only, so a script that needs other bounds
            // constructs a new Rect.
            c.Property("X", r => r.X);
            c.Property("Y", r => r.Y);
            c.Property("Width", r => r.Width);
            c.Property("Height", r => r.Height);
            c.Property("Center", r => r.Center);
            c.Property("Size", r => r.Size);
            c.Method("Contains", (Rect r, Vector2 p) => r.Contains(p));
        });
    }
}
