using System.Numerics;

namespace Gravelrun.Content.Scenes.Levels;

/// <summary>A solid fence along a line of ground points (x, z): the divider between the legs of a hairpin, or a
/// low rail on the inside of a bend (<see cref="Rail"/>), so cutting across is blocked rather than rewarded.</summary>
public sealed record Fence(Vector2[] Points, bool Rail);
