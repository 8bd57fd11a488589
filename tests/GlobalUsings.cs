global using Xunit;
global using System.Numerics;
global using BombEggs.Runtime;
