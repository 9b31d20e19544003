namespace Kesta.App.Commands;

/// <summary>Bad command-line input; the command line prints it with the usage and exits with code 2.</summary>
public sealed class UsageException(string message) : Exception(message);
