/*
 * Exposes the game clock to scripts as static properties. The getters run at each access, so a
 * script that stores a value keeps the number of that moment.
 */
using System.Numerics;
using Kesta.Content.Providers;
using Kesta.Engine;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Time;

public static class GameTimeBinding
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
            // Only this and TimeScale have setters; a write goes to GameTime itself and so reaches
            // its other readers too.
            c.StaticProperty("FixedDeltaTime", () => GameTime.FixedDeltaTime, v => GameTime.FixedDeltaTime = v);
            c.StaticProperty("TimeScale", () => GameTime.TimeScale, v => GameTime.TimeScale = v);
        });
    }
}
