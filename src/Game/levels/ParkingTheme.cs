using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>The colours and scenery mix of one look of a parking level.</summary>
/// <param name="Turbines">Wind turbines out in the open.</param>
/// <param name="Windmill">A windmill stands in the fields.</param>
/// <param name="Balloons">Balloons in the sky.</param>
/// <param name="Heights">How many heights the buildings come in: two floors, three, and so on.</param>
public sealed record ParkingTheme(
    Rgba Grass, Rgba GrassDark, Rgba Rock, Rgba Asphalt, Rgba Shoulder, Rgba Wall, Rgba Fence,
    Rgba[] Leaves, float Trees, float Buildings, bool Palms, bool Pines, bool Cacti, Rgba Fog, float Hills,
    int Turbines, bool Windmill, int Balloons, int Heights);
