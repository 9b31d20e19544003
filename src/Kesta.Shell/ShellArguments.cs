namespace Kesta.Shell;

/// <summary>The shell's own command-line flags, taken out before the app reads the rest.</summary>
public static class ShellArguments
{
    /// <summary>"--shell-event TEXT": an event message pushed to the scripts once the game runs; may repeat.</summary>
    public const string EventFlag = "--shell-event";

    /// <summary>The texts of every event flag, in order, and the arguments without them.</summary>
    /// <exception cref="ArgumentException">An event flag without its text.</exception>
    public static (IReadOnlyList<string> Events, string[] Others) TakeEvents(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var events = new List<string>();
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == EventFlag)
            {
                if (i + 1 >= args.Count)
                    throw new ArgumentException($"{EventFlag} needs the text of the event message");
                events.Add(args[++i]);
            }
            else if (args[i].StartsWith(EventFlag + "=", StringComparison.Ordinal))
            {
                events.Add(args[i][(EventFlag.Length + 1)..]);
            }
            else
            {
                rest.Add(args[i]);
            }
        }
        return (events, rest.ToArray());
    }
}
