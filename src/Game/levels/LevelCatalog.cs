namespace BusBay.Game.Content;

/// <summary>
/// What the levels of the game are: the parking level rows and the route plans. The menus, the command line, the
/// level scenes and the autopilot read their counts and every per-level choice from here. The game runs on
/// <see cref="Game"/>; a test may run an app on a copy with a level more (see <see cref="WithRoute"/>) and leave
/// the game's own untouched. Layouts are worked out once per catalogue and shared (read-only).
/// </summary>
public sealed class LevelCatalog
{
    private readonly Lazy<ParkingLevelLayout>[] _layouts;

    public LevelCatalog(IReadOnlyList<ParkingLevelRow> parking, IReadOnlyList<RouteLevelPlan> routes)
        : this(parking, routes, null)
    {
    }

    /// <summary>A catalogue that shares the layouts already worked out for the first rows of <paramref name="from"/>.</summary>
    private LevelCatalog(IReadOnlyList<ParkingLevelRow> parking, IReadOnlyList<RouteLevelPlan> routes, LevelCatalog? from)
    {
        for (int i = 0; i < parking.Count; i++)
            if (parking[i].Number != i + 1)
                throw new ArgumentException($"Parking row {i} is numbered {parking[i].Number}; rows are numbered 1, 2, 3, ... in order.", nameof(parking));
        Parking = parking;
        Routes = routes;
        _layouts = new Lazy<ParkingLevelLayout>[parking.Count];
        for (int i = 0; i < _layouts.Length; i++)
        {
            var row = parking[i];
            _layouts[i] = from is not null && i < from.Parking.Count && ReferenceEquals(from.Parking[i], row)
                ? from._layouts[i]
                : new Lazy<ParkingLevelLayout>(() => ParkingLayouts.Generate(row), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    /// <summary>The game's levels, read from their files (see <see cref="LevelFiles"/>) the first time they are asked for.</summary>
    public static LevelCatalog Game => Shipped.Value;

    private static readonly Lazy<LevelCatalog> Shipped = new(() =>
    {
        var (parking, routes) = LevelFiles.ReadShipped();
        return new LevelCatalog(parking, routes);
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    public IReadOnlyList<ParkingLevelRow> Parking { get; }

    public IReadOnlyList<RouteLevelPlan> Routes { get; }

    public int ParkingCount => Parking.Count;

    public int RouteCount => Routes.Count;

    /// <summary>Whether <paramref name="number"/> is a parking level of this catalogue (they count from 1).</summary>
    public bool HasParkingLevel(int number) => number >= 1 && number <= Parking.Count;

    /// <summary>Whether the parking scene plays <paramref name="number"/> as a level of the game: 1 to 20 (the parking
    /// mode's range), as far as this catalogue has rows. Any other number is a run without a level, which books no key;
    /// rows past 20 are played only as a player's levels.</summary>
    public bool PlaysParkingLevel(int number) => number >= 1 && number <= Math.Min(ParkingLevels.Playable, Parking.Count);

    /// <summary>Whether <paramref name="index"/> is a route of this catalogue (they count from 0).</summary>
    public bool HasRoute(int index) => index >= 0 && index < Routes.Count;

    /// <summary>"Parking levels run from 1 to N."</summary>
    public string ParkingRange => "Parking levels run from 1 to " + Parking.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".";

    /// <summary>The row of parking level <paramref name="number"/>.</summary>
    public ParkingLevelRow ParkingLevel(int number)
    {
        if (!HasParkingLevel(number)) throw new ArgumentOutOfRangeException(nameof(number), number, ParkingRange);
        return Parking[number - 1];
    }

    /// <summary>The layout of parking level <paramref name="number"/>, worked out on first use.</summary>
    public ParkingLevelLayout ParkingLayout(int number)
    {
        if (!HasParkingLevel(number)) throw new ArgumentOutOfRangeException(nameof(number), number, ParkingRange);
        return _layouts[number - 1].Value;
    }

    /// <summary>The route of index <paramref name="index"/>.</summary>
    public RouteLevelPlan Route(int index)
    {
        if (!HasRoute(index))
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Route levels run from 0 to {Routes.Count - 1}.");
        return Routes[index];
    }

    /// <summary>A copy of this catalogue with <paramref name="plan"/> as one more route after the others.</summary>
    public LevelCatalog WithRoute(RouteLevelPlan plan)
    {
        var routes = new List<RouteLevelPlan>(Routes) { plan };
        return new LevelCatalog(Parking, routes, this);
    }

    /// <summary>A copy of this catalogue with <paramref name="row"/> as one more parking level after the others.</summary>
    public LevelCatalog WithParkingLevel(ParkingLevelRow row)
    {
        var rows = new List<ParkingLevelRow>(Parking) { row };
        return new LevelCatalog(rows, Routes, this);
    }
}
