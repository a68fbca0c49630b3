using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Haulbay.Game.Tests")]
[assembly: InternalsVisibleTo("Haulbay.Bench")]
