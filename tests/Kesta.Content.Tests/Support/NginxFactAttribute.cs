using Kesta.Testing;
using Xunit;

namespace Kesta.Content.Tests.Support;

/// <summary>A fact that is reported as skipped, with the reason, where Debian's nginx is not installed.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (!NginxServer.Available)
            Skip = $"{NginxServer.Binary} is not installed (./kesta installs the nginx package)";
    }
}
