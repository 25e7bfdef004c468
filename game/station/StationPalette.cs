/*
 * Holds the sky colour and the materials that the station's models are made of. Each material is
 * created once, when the class initialises, and every part naming its field shares that instance,
 * so a change to it shows on all of them. M makes plain materials and Glow adds an emissive
 * colour. Cars and people pick from the arrays by index, which ties the order of those arrays to
 * the tables in StationMovers.
 */
using Forecourt.Engine;

/// <summary>The station's colours: bright, flat and friendly.</summary>
static class StationPalette
{
    static Material M(string name, float r, float g, float b) => new(name, new Color(r, g, b));

    /// <summary>
    /// Emissive is the base colour scaled by glow, which keeps the hue. Screen, with 0.30, 0.80,
    /// 1.00 at 0.45, emits 0.135, 0.36, 0.45.
    /// </summary>
    static Material Glow(string name, float r, float g, float b, float glow) =>
        new(name, new Color(r, g, b)) { Emissive = new Color(r * glow, g * glow, b * glow) };

    /// <summary>What the camera shows beyond the ground.</summary>
    public static readonly Color Sky = new(0.62f, 0.8f, 0.95f);

    // Ground
    public static readonly Material Grass = M("Grass", 0.46f, 0.70f, 0.36f);
    /// <summary>
    /// Bushes and the soil in planters use this too, so a new shade recolours them as well.
    /// </summary>
    public static readonly Material GrassDark = M("Grass dark", 0.38f, 0.60f, 0.30f);
    public static readonly Material Asphalt = M("Asphalt", 0.30f, 0.31f, 0.35f);
    public static readonly Material Forecourt = M("Forecourt", 0.62f, 0.63f, 0.66f);
    public static readonly Material Concrete = M("Concrete", 0.82f, 0.82f, 0.80f);
    public static readonly Material Kerb = M("Kerb", 0.90f, 0.90f, 0.88f);
    /// <summary>
    /// Built without M because Lit has to be off, which keeps the line's colour flat instead of
    /// shaded. The colour equals StationWhite, but the separate instance lets the station's white
    /// parts stay lit.
    /// </summary>
    public static readonly Material LaneWhite = new("Lane white", new Color(0.96f, 0.96f, 0.94f)) { Lit = false };
    public static readonly Material LaneYellow = new("Lane yellow", new Color(0.98f, 0.80f, 0.22f)) { Lit = false };
    public static readonly Material Dirt = M("Dirt plot", 0.62f, 0.50f, 0.36f);

    // Station
    public static readonly Material StationRed = M("Station red", 0.90f, 0.22f, 0.20f);
    public static readonly Material StationWhite = M("Station white", 0.96f, 0.96f, 0.94f);
    public static readonly Material StationYellow = M("Station yellow", 1.00f, 0.78f, 0.20f);
    public static readonly Material Steel = M("Steel", 0.70f, 0.73f, 0.77f);
    public static readonly Material DarkSteel = M("Dark steel", 0.25f, 0.27f, 0.30f);
    public static readonly Material Screen = Glow("Screen", 0.30f, 0.80f, 1.00f, 0.45f);
    public static readonly Material Glass = Glow("Glass", 0.55f, 0.80f, 0.95f, 0.15f);
    public static readonly Material Wall = M("Shop wall", 0.98f, 0.93f, 0.82f);
    public static readonly Material Floor = M("Shop floor", 0.86f, 0.80f, 0.72f);
    public static readonly Material Counter = M("Counter", 0.45f, 0.30f, 0.22f);
    public static readonly Material Shelf = M("Shelf", 0.35f, 0.55f, 0.85f);
    public static readonly Material WashBlue = M("Wash blue", 0.20f, 0.52f, 0.92f);
    public static readonly Material BrushBlue = M("Brush blue", 0.35f, 0.75f, 1.00f);
    /// <summary>
    /// Also colours some of the planter flowers.
    /// </summary>
    public static readonly Material BrushPink = M("Brush pink", 1.00f, 0.45f, 0.65f);
    public static readonly Material SaleSign = M("Sale sign", 0.98f, 0.98f, 0.96f);
    public static readonly Material Cone = M("Cone", 1.00f, 0.50f, 0.10f);
    public static readonly Material Tarp = M("Tarp", 0.35f, 0.55f, 0.40f);

    // Nature
    public static readonly Material Leaves = M("Leaves", 0.30f, 0.62f, 0.30f);
    public static readonly Material LeavesLight = M("Leaves light", 0.50f, 0.75f, 0.32f);
    public static readonly Material Trunk = M("Trunk", 0.50f, 0.34f, 0.22f);

    // Cars
    public static readonly Material Tyre = M("Tyre", 0.12f, 0.12f, 0.13f);
    public static readonly Material CarGlass = Glow("Car glass", 0.22f, 0.32f, 0.45f, 0.1f);
    public static readonly Material Headlight = Glow("Headlight", 1.00f, 0.95f, 0.70f, 0.6f);
    public static readonly Material Mud = M("Mud", 0.42f, 0.30f, 0.18f);
    /// <summary>
    /// StationMovers picks by position: index 4 paints the van white, 5 the pickup lilac.
    /// Reordering repaints the cars, and with fewer than six entries BuildCar would throw on index
    /// 5.
    /// </summary>
    public static readonly Material[] CarPaints =
    [
        M("Paint red", 0.92f, 0.26f, 0.24f),
        M("Paint blue", 0.22f, 0.48f, 0.92f),
        M("Paint teal", 0.15f, 0.72f, 0.66f),
        M("Paint orange", 1.00f, 0.58f, 0.18f),
        M("Paint white", 0.95f, 0.95f, 0.95f),
        M("Paint lilac", 0.66f, 0.52f, 0.90f),
    ];
    public static readonly Material Gold = Glow("Gold", 1.00f, 0.80f, 0.25f, 0.25f);
    public static readonly Material HeroPurple = Glow("Hero purple", 0.62f, 0.22f, 0.85f, 0.2f);
    /// <summary>
    /// Serves as the limousine's trim and as the golden car's wheels.
    /// </summary>
    public static readonly Material Chrome = Glow("Chrome", 0.90f, 0.92f, 0.95f, 0.2f);

    // People
    public static readonly Material[] Skins = [M("Skin 1", 0.98f, 0.82f, 0.68f), M("Skin 2", 0.80f, 0.60f, 0.44f), M("Skin 3", 0.52f, 0.36f, 0.26f)];
    /// <summary>
    /// The People table reads indexes 0 to 3. A cap takes the wearer's shirt material.
    /// </summary>
    public static readonly Material[] Shirts = [M("Shirt red", 0.90f, 0.30f, 0.30f), M("Shirt green", 0.30f, 0.70f, 0.40f), M("Shirt yellow", 0.98f, 0.82f, 0.25f), M("Shirt blue", 0.30f, 0.50f, 0.90f)];
    public static readonly Material Trousers = M("Trousers", 0.22f, 0.26f, 0.38f);
    /// <summary>
    /// Indexes 0 to 2 must exist even for people in caps, because the entry is read before Person
    /// decides whether to show hair.
    /// </summary>
    public static readonly Material[] Hair = [M("Hair dark", 0.20f, 0.14f, 0.10f), M("Hair blond", 0.92f, 0.78f, 0.40f), M("Hair red", 0.70f, 0.30f, 0.12f)];
}
