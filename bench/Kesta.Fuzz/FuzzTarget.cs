namespace Kesta.Fuzz;

/// <summary>
/// One parser under attack. <see cref="Create"/> prepares it once and returns the call for one input: it returns
/// null when the parser accepted the input, the refusal's message when the parser failed it with its own error type,
/// and throws for anything else, which is a finding.
/// </summary>
public sealed record FuzzTarget(
    string Name,
    string Description,
    Func<FuzzWorkspace, IReadOnlyList<byte[]>> Seeds,
    Func<FuzzWorkspace, Func<byte[], string?>> Create);

/// <summary>A parser's own error that is still a fault: it spans lines or does not name the file.</summary>
public sealed class FuzzFindingException(string message, Exception? inner = null) : Exception(message, inner);

public static class Refusal
{
    /// <summary>The message of a refusal, checked to be one line that names <paramref name="source"/>.</summary>
    public static string Checked(Exception e, string source)
    {
        if (e.Message.Contains('\n') || e.Message.Contains('\r'))
            throw new FuzzFindingException($"the error spans lines: {e.Message}", e);
        if (!e.Message.Contains(source, StringComparison.Ordinal))
            throw new FuzzFindingException($"the error does not name {source}: {e.Message}", e);
        return e.Message;
    }
}
