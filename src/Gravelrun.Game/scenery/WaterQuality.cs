/*
 * Orders the detail levels so that comparisons such as >= High work.
 */
namespace Gravelrun.Game.Scenery;

public enum WaterQuality { Low = 0, Medium = 1, High = 2 }
