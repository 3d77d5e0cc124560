namespace Gravelrun.Content.Templates;

/// <summary>The four vehicles, in the order of "selectedCar".</summary>
public enum VehicleKind { Truck = 0, Combat = 1, ArmyCar = 2, Scooter = 3 }
