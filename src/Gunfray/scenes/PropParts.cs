/*
 * Holds the catalogue of map props: string ids as constants, a table that gives each id a usual
 * size and a description, and an index over that table for lookup. A caller names a part by its
 * constant or by the same string, then asks whether it is known or fetches its PropPart. The table
 * is the single source: the index is built from it once, when the static fields are initialised,
 * and no method here changes either afterwards. A new part therefore needs a row in the table as
 * well as a constant, since lookup does not find a constant alone.
 */
using System.Numerics;

namespace Gunfray.Scenes;

/// <summary>
/// The procedural parts the maps use, in one list for the desktop to draw. A part fills the box of its
/// mesh view's size, centred on the object (the bottom face on the ground); its front faces local +Z.
/// The mesh view's colour is the part's main colour; the desktop picks the trim. A part not drawn yet
/// may be shown as a plain box of its size.
/// </summary>
public static class PropParts
{
    /// <summary>
    /// The ids are matched character by character, case included, so changing a string breaks any
    /// data that still spells the old one. As constants their values are also copied into the
    /// assemblies that use them, which need a rebuild after a change. The dots have no meaning to
    /// lookup: nothing here splits an id or falls back from "tree.round" to "tree".
    /// </summary>
    public const string TreeRound = "tree.round";
    public const string TreePine = "tree.pine";
    public const string Bush = "bush";
    public const string Hedge = "hedge";
    public const string Flowerbed = "flowerbed";
    public const string Planter = "planter";
    public const string Lamp = "lamp";
    public const string Floodlight = "floodlight";
    public const string Bench = "bench";
    public const string Fountain = "fountain";
    public const string Statue = "statue";
    public const string Stall = "stall";
    /// <summary>
    /// One part covers the table, both chairs and the parasol, so its usual height of 2.4 is that
    /// of the parasol, not of the table top.
    /// </summary>
    public const string CafeTable = "cafe.table";
    public const string Kiosk = "kiosk";
    public const string BusShelter = "bus.shelter";
    public const string House = "house";
    public const string Shed = "shed";
    /// <summary>
    /// The length lies along local X (4 wide, 0.2 deep), so a run along Z needs the object turned a
    /// quarter, not width and depth swapped.
    /// </summary>
    public const string Fence = "fence";
    public const string Mailbox = "mailbox";
    public const string Pool = "pool";
    public const string Trampoline = "trampoline";
    public const string Hydrant = "hydrant";
    /// <summary>
    /// Vehicles are long in Z with the nose or cab at +Z, so the object's rotation alone sets which
    /// way they point; the sedan is 2 wide and 4.4 long.
    /// </summary>
    public const string CarSedan = "car.sedan";
    public const string CarHatch = "car.hatch";
    public const string CarVan = "car.van";
    public const string Bus = "bus";
    public const string Pillar = "pillar";
    public const string Barrier = "barrier";
    public const string Booth = "booth";
    public const string Cone = "cone";
    public const string Bollard = "bollard";
    public const string Stairwell = "stairwell";
    public const string Hangar = "hangar";
    /// <summary>
    /// The id turns the words of the constant's name round, as "truck.fuel" and "truck.stairs" do
    /// further down; data must use the string, not the C# name.
    /// </summary>
    public const string ControlTower = "tower.control";
    /// <summary>
    /// An airliner takes several parts: this one is only the fuselage with its tail fin. A single
    /// PlaneWing adds both wings, 26 across X and centred on its object, while PlaneEngine is one
    /// pod, so each engine needs its own object.
    /// </summary>
    public const string PlaneJet = "plane.jet";
    public const string PlaneWing = "plane.wing";
    public const string PlaneEngine = "plane.engine";
    public const string LuggageCart = "luggage.cart";
    public const string FuelTruck = "truck.fuel";
    public const string StairsTruck = "truck.stairs";
    public const string CargoUld = "cargo.uld";
    public const string Tank = "tank";
    public const string Windsock = "windsock";
    /// <summary>
    /// The doors are at -Z, the opposite end from the doors of the buildings, so turn it half round
    /// to make them face the same way.
    /// </summary>
    public const string Container = "container";
    /// <summary>
    /// Only the upper works, with their box resting on the object's position, so the object has to
    /// be raised to stand on CraneLeg parts. At the usual sizes that means 16 up, the height of a
    /// leg, which puts the top at 16 + 8 = 24.
    /// </summary>
    public const string Crane = "crane";
    public const string CraneLeg = "crane.leg";
    public const string Forklift = "forklift";
    public const string Crate = "crate";
    public const string Barrel = "barrel";
    /// <summary>
    /// A separate part from Bollard despite the shared first word: "bollard" finds the street post,
    /// 0.9 high, and only the full "bollard.mooring" finds this one, 0.6 high.
    /// </summary>
    public const string MooringBollard = "bollard.mooring";
    public const string Ship = "ship";
    public const string Warehouse = "warehouse";

    /// <summary>Every part, with its usual size (width, height, depth) and its look.</summary>
    public static readonly IReadOnlyList<PropPart> All =
    [
        new(TreeRound, new Vector3(3f, 5f, 3f), "deciduous tree: brown trunk, a round low-poly crown in the colour"),
        new(TreePine, new Vector3(2.4f, 6f, 2.4f), "conifer: short trunk, two or three stacked cones in the colour"),
        new(Bush, new Vector3(1.6f, 1.1f, 1.6f), "round shrub in the colour"),
        new(Hedge, new Vector3(4f, 1.1f, 1f), "clipped hedge: a box with rounded top edges in the colour"),
        new(Flowerbed, new Vector3(2f, 0.4f, 2f), "low border of earth with dots of flowers in the colour"),
        new(Planter, new Vector3(3f, 0.9f, 1.2f), "stone trough in the colour with a green top and flowers"),
        new(Lamp, new Vector3(0.4f, 4.5f, 0.4f), "street lamp: thin pole in the colour, a lantern head leaning forward"),
        new(Floodlight, new Vector3(1f, 12f, 1f), "tall mast in the colour with a bank of lights at the top"),
        new(Bench, new Vector3(2f, 0.9f, 0.7f), "park bench: slats in the colour, dark iron legs, back rest at -Z"),
        new(Fountain, new Vector3(6f, 1.6f, 6f), "round stone basin in the colour, blue water, a spout column in the middle"),
        new(Statue, new Vector3(1.6f, 4f, 1.6f), "figure in the colour on a square stone plinth"),
        new(Stall, new Vector3(4f, 2.6f, 2.5f), "market stall: wooden counter, four posts, a striped awning in the colour"),
        new(CafeTable, new Vector3(2.2f, 2.4f, 2.2f), "round table with two chairs under a parasol in the colour"),
        new(Kiosk, new Vector3(3f, 3f, 3f), "newsstand: walls in the colour, a serving hatch at +Z, a flat overhanging roof"),
        new(BusShelter, new Vector3(4f, 2.6f, 1.5f), "glass shelter with a roof in the colour, open at +Z"),
        new(House, new Vector3(8f, 6.5f, 7f), "suburban house: walls in the colour, a pitched dark roof (ridge along X), door and porch at +Z, windows"),
        new(Shed, new Vector3(2.5f, 2.4f, 2.5f), "garden shed: planks in the colour, a pent roof, door at +Z"),
        new(Fence, new Vector3(4f, 1f, 0.2f), "picket fence along X in the colour"),
        new(Mailbox, new Vector3(0.4f, 1.2f, 0.4f), "mailbox on a post, box in the colour"),
        new(Pool, new Vector3(5f, 0.4f, 3f), "garden pool: a rim in the colour around light blue water"),
        new(Trampoline, new Vector3(3f, 0.9f, 3f), "round trampoline: black mat, a frame in the colour"),
        new(Hydrant, new Vector3(0.4f, 0.8f, 0.4f), "fire hydrant in the colour"),
        new(CarSedan, new Vector3(2f, 1.5f, 4.4f), "saloon car, nose at +Z: body in the colour, dark windows, wheels"),
        new(CarHatch, new Vector3(1.9f, 1.5f, 3.8f), "small hatchback, nose at +Z: body in the colour"),
        new(CarVan, new Vector3(2.1f, 2.3f, 5f), "delivery van, nose at +Z: body in the colour"),
        new(Bus, new Vector3(2.6f, 3.2f, 11f), "bus, front at +Z: body in the colour, a band of windows"),
        new(Pillar, new Vector3(0.8f, 3.6f, 0.8f), "square concrete column in the colour with a painted band at the foot"),
        new(Barrier, new Vector3(3f, 1f, 0.6f), "concrete road barrier along X, stripes in the colour"),
        new(Booth, new Vector3(2.5f, 2.6f, 2.5f), "ticket booth: walls in the colour, windows all round, flat roof"),
        new(Cone, new Vector3(0.4f, 0.7f, 0.4f), "traffic cone in the colour with a white band"),
        new(Bollard, new Vector3(0.4f, 0.9f, 0.4f), "short post in the colour with a reflective band"),
        new(Stairwell, new Vector3(6f, 5f, 6f), "concrete stair and lift core in the colour, a door at +Z, an exit sign"),
        new(Hangar, new Vector3(16f, 9f, 14f), "aircraft hangar: corrugated walls in the colour, an arched roof (arch across X), a wide door at +Z"),
        new(ControlTower, new Vector3(5f, 16f, 5f), "control tower: a shaft in the colour, a glazed cab with a dark roof on top"),
        new(PlaneJet, new Vector3(4f, 7f, 26f), "airliner fuselage with nose and cockpit at +Z and a tall tail fin, in the colour with a window line"),
        new(PlaneWing, new Vector3(26f, 0.5f, 5f), "the pair of swept wings across X, in the colour"),
        new(PlaneEngine, new Vector3(1.8f, 1.8f, 3.6f), "jet engine pod along Z, intake at +Z, in the colour"),
        new(LuggageCart, new Vector3(1.6f, 1.2f, 2.6f), "baggage cart in the colour with a canvas cover and suitcases"),
        new(FuelTruck, new Vector3(2.5f, 3f, 7f), "tanker truck, cab at +Z, tank in the colour"),
        new(StairsTruck, new Vector3(2.2f, 3.2f, 5f), "stairs truck, cab at +Z, the stair in the colour rising to -Z"),
        new(CargoUld, new Vector3(2f, 1.6f, 2f), "air cargo container with a sloped side, in the colour"),
        new(Tank, new Vector3(5f, 5f, 5f), "upright fuel tank: a cylinder in the colour with a ladder"),
        new(Windsock, new Vector3(1f, 6f, 3f), "mast with an orange and white sock blowing towards +Z"),
        new(Container, new Vector3(2.4f, 2.6f, 6.1f), "shipping container, length along Z: corrugated sides in the colour, doors at -Z"),
        new(Crane, new Vector3(14f, 8f, 30f), "upper works of a quay crane: portal beams across X, a machine house and a boom reaching to -Z, in the colour"),
        new(CraneLeg, new Vector3(1.2f, 16f, 1.2f), "crane leg: a steel column in the colour with a wheel bogie at the foot"),
        new(Forklift, new Vector3(1.3f, 2.2f, 2.6f), "forklift, forks at +Z, body in the colour"),
        new(Crate, new Vector3(1.2f, 1.2f, 1.2f), "wooden crate in the colour"),
        new(Barrel, new Vector3(0.7f, 1f, 0.7f), "oil drum in the colour"),
        new(MooringBollard, new Vector3(0.5f, 0.6f, 0.5f), "iron mooring bollard in the colour"),
        new(Ship, new Vector3(14f, 10f, 56f), "cargo ship along Z, bow at +Z: hull in the colour, a white bridge at the stern, containers on deck"),
        new(Warehouse, new Vector3(20f, 8f, 10f), "warehouse: walls in the colour, a shallow pitched roof, roller doors at +Z"),
    ];

    /// <summary>
    /// Must stay below All: static fields are initialised in the order they are written, so above
    /// it this would read a null list. Two rows with the same id make ToDictionary throw, and the
    /// failure then surfaces as a type initialisation error at the first use of the table or a
    /// lookup, not at the row at fault.
    /// </summary>
    static readonly Dictionary<string, PropPart> ById = All.ToDictionary(p => p.Id, StringComparer.Ordinal);

    /// <summary>
    /// An exact match against the table: "tree.round" is known, "Tree.Round" is not. A null id
    /// throws here and in Find instead of counting as unknown.
    /// </summary>
    public static bool IsKnown(string id) => ById.ContainsKey(id);

    /// <summary>The part of this id, or null for an unknown one.</summary>
    public static PropPart? Find(string id) => ById.GetValueOrDefault(id);
}
