/*
 * Names the body skins; each value indexes shared.skin.
 */
namespace Gravelrun.Game.Creatures;

#pragma warning disable CS8981 // the game's own lower-case names

public enum skinselect { SkinA = 0, SkinB = 1, SkinC = 2 }
