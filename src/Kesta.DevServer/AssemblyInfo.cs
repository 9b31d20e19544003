[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Kesta.DevServer.Tests")]
