global using RL = Raylib_cs.Raylib;
global using RlColor = Raylib_cs.Color;

[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Haulbay.Engine.Raylib.Tests")]
