using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Physics.Tests")]
