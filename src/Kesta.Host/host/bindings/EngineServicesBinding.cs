using System.Numerics;
using Kesta.Content.Providers;
using Kesta.Engine;
using Kesta.Engine.Input;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

/// <summary>Time, screen, pointer, random numbers, math helpers, the engine log, scenes and text assets for scripts.</summary>
public static class EngineServicesBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.StaticClass(typeof(GameTime), "Time", c =>
        {
            c.StaticProperty("deltaTime", () => GameTime.DeltaTime);
            c.StaticProperty("unscaledDeltaTime", () => GameTime.UnscaledDeltaTime);
            c.StaticProperty("time", () => GameTime.Time);
            c.StaticProperty("realtimeSinceStartup", () => GameTime.RealTimeSinceStart);
            c.StaticProperty("frameCount", () => GameTime.FrameCount);
            c.StaticProperty("fixedDeltaTime", () => GameTime.FixedDeltaTime, v => GameTime.FixedDeltaTime = v);
            c.StaticProperty("timeScale", () => GameTime.TimeScale, v => GameTime.TimeScale = v);
        });

        bindings.StaticClass(typeof(ScreenInfo), "Screen", c =>
        {
            c.StaticProperty("width", () => ScreenInfo.Width);
            c.StaticProperty("height", () => ScreenInfo.Height);
            c.StaticProperty("safeArea", () => ScreenInfo.SafeArea);
            c.StaticProperty("dpi", () => ScreenInfo.Dpi);
            c.Static("SetResolution", (int width, int height) => ScreenInfo.SetResolution(width, height));
        });

        bindings.StaticClass(typeof(PointerInput), "Input", c =>
        {
            c.StaticProperty("mousePosition", () => PointerInput.Current.Position);
            c.StaticProperty("pointerPressed", () => PointerInput.Current.IsPressed);
        });

        bindings.StaticClass(typeof(SharedRandom), "Random", c =>
        {
            c.Static("InitState", (int seed) => SharedRandom.InitState(seed));
            c.StaticProperty("value", () => SharedRandom.Value);
            // Lua numbers do not say whether they are integers, so the two ranges get their own names.
            c.Static("Range", (float min, float max) => SharedRandom.Range(min, max));
            c.Static("RangeInt", (int min, int maxExclusive) => SharedRandom.Range(min, maxExclusive));
        });

        bindings.StaticClass(typeof(MathHelpers), "Mathf", c =>
        {
            c.Const("PI", MathF.PI);
            c.Const("Deg2Rad", MathF.PI / 180f);
            c.Const("Rad2Deg", 180f / MathF.PI);
            c.Static("Clamp", (float v, float min, float max) => Math.Clamp(v, min, max));
            c.Static("Clamp01", (float v) => Math.Clamp(v, 0f, 1f));
            c.Static("Lerp", (float a, float b, float t) => MathHelpers.Lerp(a, b, t));
            c.Static("LerpUnclamped", (float a, float b, float t) => a + (b - a) * t);
            c.Static("InverseLerp", (float a, float b, float v) => MathHelpers.InverseLerp(a, b, v));
            c.Static("MoveTowards", (float current, float target, float maxDelta) => MathHelpers.MoveTowards(current, target, maxDelta));
            c.Static("SmoothStep", (float from, float to, float t) => MathHelpers.SmoothStep(from, to, t));
            c.Static("PerlinNoise", (float x, float y) => Noise.Perlin(x, y));
            c.Static("Sin", (float v) => MathF.Sin(v));
            c.Static("Cos", (float v) => MathF.Cos(v));
            c.Static("Abs", (float v) => MathF.Abs(v));
            c.Static("Sqrt", (float v) => MathF.Sqrt(v));
            c.Static("Approximately", (float a, float b) => MathF.Abs(a - b) < 1e-6f * Math.Max(1f, Math.Max(MathF.Abs(a), MathF.Abs(b))));
        });

        bindings.StaticClass(typeof(Kesta.Engine.Logging.Log), "Debug", c =>
        {
            c.Static("Log", (string message) => Kesta.Engine.Logging.Log.Info(message));
            c.Static("LogWarning", (string message) => Kesta.Engine.Logging.Log.Warning(message));
            c.Static("LogError", (string message) => Kesta.Engine.Logging.Log.Error(message));
        });

        bindings.StaticClass(typeof(SceneManager), "SceneManager", c =>
        {
            c.Static("LoadScene", (string name) => EngineRuntime.RequireCurrent().Scenes.LoadScene(name));
            c.Static("LoadSceneAsync", (string name) => EngineRuntime.RequireCurrent().Scenes.LoadSceneAsync(name));
            c.StaticProperty("activeSceneName", () => EngineRuntime.RequireCurrent().Scenes.ActiveScene.Name);
        });

        bindings.Class<SceneLoadOperation>("SceneLoadOperation", c =>
        {
            c.Property("isDone", o => o.IsDone);
            c.Property("progress", o => o.Progress);
        });

        bindings.Class<TextAsset>("TextAsset", c =>
        {
            c.Property("name", t => t.Name);
            c.Property("text", t => t.Text);
            c.Property("bytes", t => t.Bytes);
        });

        bindings.Class<Template>("Template", c =>
        {
            c.Method("Instantiate", (Template t, Transform? parent) => t.Instantiate(parent)).Defaults((Transform?)null);
        });

        bindings.Class<Color>("Color", c =>
        {
            c.Constructor((float r, float g, float b, float a) => new Color(r, g, b, a)).Defaults(1f);
            c.Field("r", v => v.R, (ref Color v, float x) => v = v with { R = x });
            c.Field("g", v => v.G, (ref Color v, float x) => v = v with { G = x });
            c.Field("b", v => v.B, (ref Color v, float x) => v = v with { B = x });
            c.Field("a", v => v.A, (ref Color v, float x) => v = v with { A = x });
            c.StaticProperty("white", () => Color.White);
            c.StaticProperty("black", () => Color.Black);
            c.StaticProperty("clear", () => Color.Clear);
            c.StaticProperty("red", () => Color.Red);
            c.StaticProperty("green", () => Color.Green);
            c.StaticProperty("blue", () => Color.Blue);
            c.Static("Lerp", (Color a, Color b, float t) => Color.Lerp(a, b, t));
            c.Method("WithAlpha", (Color v, float a) => v.WithAlpha(a));
        });

        bindings.Class<Rect>("Rect", c =>
        {
            c.Constructor((float x, float y, float width, float height) => new Rect(x, y, width, height));
            c.Property("x", r => r.X);
            c.Property("y", r => r.Y);
            c.Property("width", r => r.Width);
            c.Property("height", r => r.Height);
            c.Property("center", r => r.Center);
            c.Property("size", r => r.Size);
            c.Method("Contains", (Rect r, Vector2 p) => r.Contains(p));
        });
    }
}
