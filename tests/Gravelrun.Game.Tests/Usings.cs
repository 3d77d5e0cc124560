global using System.Numerics;
global using Gravelrun.Platform.Core;
