using Xunit.Runner.Common;
using Xunit.Sdk;

[assembly: RegisterRunnerReporter(typeof(Kesta.Testing.RunningTestReporter))]

namespace Kesta.Testing;

/// <summary>
/// The entry point of every test assembly: it runs its own tests in-process (./kesta test starts each one directly).
/// A malformed test filter is refused here: the runner itself would take it as matching nothing, which reads as a
/// clean run.
/// </summary>
internal static class TestProgram
{
    public static int Main(string[] args)
    {
        int at = Array.IndexOf(args, "-filterVSTest");
        if (at >= 0 && at + 1 < args.Length && TestFilterSyntax.Problem(args[at + 1]) is { } problem)
        {
            Console.Out.WriteLine("malformed filter: " + problem);
            return 2;
        }
        return Xunit.Runner.InProc.SystemConsole.ConsoleRunner.Run(args).GetAwaiter().GetResult();
    }
}

/// <summary>
/// The runner's usual output, and the name of each test as it starts written to the file KESTA_TEST_RUNNING names:
/// if the process dies outright (a native crash in a driver, say), that file still says which test it was in.
/// </summary>
internal sealed class RunningTestReporter : IRunnerReporter
{
    public bool CanBeEnvironmentallyEnabled => false;
    public string Description => "the default output, and the running test's name in the file KESTA_TEST_RUNNING";
    public bool ForceNoLogo => false;
    public bool IsEnvironmentallyEnabled => false;
    public string RunnerSwitch => "kesta";

    public ValueTask<IRunnerReporterMessageHandler> CreateMessageHandler(IRunnerLogger logger, IMessageSink? diagnosticMessageSink) =>
        new(new Handler(logger, Environment.GetEnvironmentVariable("KESTA_TEST_RUNNING")));

    private sealed class Handler(IRunnerLogger logger, string? runningFile) : DefaultRunnerReporterMessageHandler(logger)
    {
        // Eight assemblies side by side would print these four lines each; "Starting" alone says the run began.
        protected override void HandleTestAssemblyDiscoveryStarting(MessageHandlerArgs<TestAssemblyDiscoveryStarting> args) { }
        protected override void HandleTestAssemblyDiscoveryFinished(MessageHandlerArgs<TestAssemblyDiscoveryFinished> args) { }
        protected override void HandleTestAssemblyExecutionFinished(MessageHandlerArgs<TestAssemblyExecutionFinished> args) { }

        protected override void HandleTestStarting(MessageHandlerArgs<ITestStarting> args)
        {
            base.HandleTestStarting(args);
            if (runningFile is { Length: > 0 })
                File.WriteAllText(runningFile, args.Message.TestDisplayName + "\n");
        }
    }
}

/// <summary>
/// The syntax check of a test filter as `dotnet test --filter` takes it: conditions `Property=value`, `!=`, `~`
/// (contains), `!~`, or a bare value (the fully qualified name contains it), joined by `&amp;` and `|`, grouped with
/// parentheses; a backslash escapes the next character.
/// </summary>
internal static class TestFilterSyntax
{
    /// <summary>Null for a well-formed filter; otherwise what is wrong with it, in one sentence.</summary>
    public static string? Problem(string filter)
    {
        if (string.IsNullOrWhiteSpace(filter))
            return "Error: Empty filter.";
        if (ParenthesisProblem(filter) is { } unbalanced)
            return unbalanced;
        // A condition or a closed group is an operand; an operand must be followed by an operator or a ')', and an
        // operator or '(' by an operand. The parentheses are known to balance by now.
        bool operandLast = false;
        var condition = new System.Text.StringBuilder();
        for (int i = 0; i <= filter.Length; i++)
        {
            char c = i < filter.Length ? filter[i] : '\0';
            if (c == '\\' && i + 1 < filter.Length)
            {
                condition.Append(c).Append(filter[++i]);
                continue;
            }
            if (i < filter.Length && c is not ('&' or '|' or '(' or ')'))
            {
                condition.Append(c);
                continue;
            }
            if (condition.ToString().Trim() is { Length: > 0 } text)
            {
                if (operandLast)
                    return "Error: Missing operator '|' or '&'.";
                if (ConditionProblem(text) is { } bad)
                    return bad;
                operandLast = true;
            }
            condition.Clear();
            switch (c)
            {
                case '(':
                    if (operandLast)
                        return "Error: Missing operator '|' or '&'.";
                    break;
                case ')':
                    if (!operandLast)
                        return "Error: Missing operand before ')'.";
                    break;
                case '&' or '|':
                    if (!operandLast)
                        return $"Error: Missing operand before '{c}'.";
                    operandLast = false;
                    break;
            }
        }
        return operandLast ? null : "Error: Missing operand at the end.";
    }

    private static string? ParenthesisProblem(string filter)
    {
        int depth = 0;
        for (int i = 0; i < filter.Length; i++)
        {
            if (filter[i] == '\\') i++;
            else if (filter[i] == '(') depth++;
            else if (filter[i] == ')' && --depth < 0) return "Error: Missing '('.";
        }
        return depth > 0 ? "Error: Missing ')'." : null;
    }

    private static string? ConditionProblem(string condition)
    {
        int op = -1, length = 0;
        for (int i = 0; i < condition.Length; i++)
        {
            if (condition[i] == '\\') { i++; continue; }
            int found = condition[i] switch
            {
                '!' when i + 1 < condition.Length && condition[i + 1] is '=' or '~' => 2,
                '=' or '~' => 1,
                _ => 0,
            };
            if (found == 0)
                continue;
            if (op >= 0)
                return $"Error: Invalid Condition '{condition}'.";
            (op, length) = (i, found);
            i += found - 1;
        }
        if (op < 0)
            return null;
        if (condition[..op].Trim().Length == 0 || condition[(op + length)..].Trim().Length == 0)
            return $"Error: Invalid Condition '{condition}'.";
        return null;
    }
}
