global using System.Numerics;
global using Gravelrun.Platform.Core;
global using Gravelrun.Content.Scenarios.Rigs;
