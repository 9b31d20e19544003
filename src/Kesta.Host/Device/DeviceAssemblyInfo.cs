// Test fixtures reset the bridge's registry and the device singletons between tests.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Kesta.Host.Tests")]
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Kesta.DevServer.Tests")]
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Kesta.Shell.Tests")]
