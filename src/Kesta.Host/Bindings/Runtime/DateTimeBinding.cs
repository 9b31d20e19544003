/*
 * Binds DateTime for scripts under "System.DateTime", with local construction, reading of its
 * parts, two additions and a fixed text form.
 */
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Runtime;

/// <summary>
/// Dates and times of the local clock as values, so that a script can hand one to the host
/// (<c>CS.NetLogic.Instance:GetUnixTimeStamp(CS.System.DateTime.Now)</c>).
/// </summary>
public static class DateTimeBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<DateTime>("System.DateTime", c =>
        {
            // The three defaults fill hour, minute and second, so a script's (2024, 5, 1) becomes
            // local midnight of that day. A part out of range, such as month 13, makes DateTime
            // throw.
            c.Constructor((int year, int month, int day, int hour, int minute, int second) => new DateTime(year, month, day, hour, minute, second, DateTimeKind.Local))
                .Defaults(0, 0, 0);
            c.StaticProperty(nameof(DateTime.Now), () => DateTime.Now);
            c.Property(nameof(DateTime.Year), d => d.Year);
            c.Property(nameof(DateTime.Month), d => d.Month);
            c.Property(nameof(DateTime.Day), d => d.Day);
            c.Property(nameof(DateTime.Hour), d => d.Hour);
            c.Property(nameof(DateTime.Minute), d => d.Minute);
            c.Property(nameof(DateTime.Second), d => d.Second);
            c.Property(nameof(DateTime.Millisecond), d => d.Millisecond);
            // DateTime cannot change in place, so a script must keep the returned value.
            c.Method(nameof(DateTime.AddSeconds), (DateTime d, double seconds) => d.AddSeconds(seconds));
            c.Method(nameof(DateTime.AddMilliseconds), (DateTime d, double milliseconds) => d.AddMilliseconds(milliseconds));
            // The invariant culture keeps the text the same on every device language, for example
            // 2024-05-01 00:00:00.000.
            c.ToStringWith(d => d.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
        });
}
