using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Kesta.Host.Tests")]
[assembly: InternalsVisibleTo("Kesta.Bench")]
