/*
 * Gives nine eye types the consecutive values 0 to 8.
 */
namespace Gravelrun.Game.Creatures;

#pragma warning disable CS8981 // the game's own lower-case names

public enum eyesselect { Type0 = 0, Type1, Type2, Type3, Type4, Type5, Type6, Type7, Type8 }
