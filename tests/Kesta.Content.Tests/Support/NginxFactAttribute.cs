using System.Runtime.CompilerServices;
using Kesta.Testing;
using Xunit;

namespace Kesta.Content.Tests.Support;

/// <summary>A fact that is reported as skipped, with the reason, where Debian's nginx is not installed.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!NginxServer.Available)
            Skip = $"{NginxServer.Binary} is not installed (./kesta installs the nginx package)";
    }
}
