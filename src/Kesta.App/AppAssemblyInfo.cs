[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Kesta.App.Tests")]
