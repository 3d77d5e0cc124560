namespace Gravelrun.Content.Scenes.Levels;

/// <summary>Ground kinds a track can be made of; the value is the terrain texture layer (and ground table row).</summary>
public enum GroundKind { Road = 0, Dirt = 1, Grass = 2, Mud = 3, Sand = 4 }
