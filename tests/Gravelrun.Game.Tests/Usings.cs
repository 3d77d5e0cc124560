global using System.Numerics;
global using Gravelrun.Content.Scenarios.Rigs;
global using Gravelrun.Platform.Core;
