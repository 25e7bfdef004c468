using System.Numerics;
using Forecourt.Engine;
using P = StationPalette;
using static Forecourt.Engine.MeshParts;

/// <summary>
/// The station's low-poly models, put together from the engine's unit shapes: cars and their looks, customers,
/// pumps, the canopy, the shop, the car-wash portals with their brushes, for-sale plots, trees and the road.
/// Every model is built at its parent's origin, facing +z.
/// </summary>
static class StationModels
{
    static Mesh Box => Primitives.UnitBox;
    static Mesh Cylinder => Primitives.UnitCylinder;
    static Mesh Cone => Primitives.UnitCone;

    // Round things in fewer segments than the engine's unit shapes: the trees alone were three quarters of the
    // station's triangles, and a software renderer pays for each one twice a frame (sun and camera). Smooth
    // normals keep them reading as round at the size they show.
    static readonly Lazy<Mesh> _sphere = new(() => Primitives.Sphere(0.5f, 12, 8, "Station sphere"));
    /// <summary>
    /// Radius 0.5 makes the sphere one unit across, like the unit shapes, so a scale can be read as
    /// a size. This coarser one serves heads, hair and flowers; tree crowns and bushes use the 12
    /// by 8 one.
    /// </summary>
    static readonly Lazy<Mesh> _smallSphere = new(() => Primitives.Sphere(0.5f, 8, 6, "Station small sphere"));
    /// <summary>
    /// One unit across and one unit tall along y, so the y scale is the length: a wheel's width, a
    /// hose's or trunk's height.
    /// </summary>
    static readonly Lazy<Mesh> _thinCylinder = new(() => Primitives.Cylinder(0.5f, 1f, 10, "Station thin cylinder"));
    static Mesh Sphere => _sphere.Value;
    static Mesh SmallSphere => _smallSphere.Value;
    static Mesh ThinCylinder => _thinCylinder.Value;

    /// <summary>
    /// An empty parent with no scale of its own. Hang children on a group rather than on a part: a
    /// part's transform carries its stretch, which would distort whatever hangs below it.
    /// </summary>
    public static Transform Group(Transform parent, string name, Vector3 position = default)
    {
        var t = new SceneObject(name, parent).Transform;
        t.LocalPosition = position;
        return t;
    }

    // ---- cars ---------------------------------------------------------------------------------------------

    public enum CarShape { Sedan, Hatchback, Van, Pickup }

    // A car moves, turns and hides only as a whole (nothing on it spins or changes colour on its own), so each look
    // is merged into one mesh per material: four or five draws a car instead of up to fifteen.

    /// <summary>An ordinary car: a shape in a paint, with tyres and headlights.</summary>
    public static SceneObject CarLook(Transform parent, string name, CarShape shape, Material paint)
    {
        var root = Group(parent, name);
        var car = new MergedParts(root);
        switch (shape)
        {
            case CarShape.Sedan:
                car.Add(Box, paint, new(0, 0.62f, 0), new(1.8f, 0.62f, 4.0f));
                car.Add(Box, P.CarGlass, new(0, 1.18f, -0.25f), new(1.62f, 0.52f, 2.0f));
                car.Add(Box, paint, new(0, 1.48f, -0.3f), new(1.66f, 0.1f, 1.8f));
                break;
            case CarShape.Hatchback:
                car.Add(Box, paint, new(0, 0.62f, 0.1f), new(1.72f, 0.66f, 3.5f));
                car.Add(Box, P.CarGlass, new(0, 1.2f, -0.4f), new(1.56f, 0.54f, 2.2f));
                car.Add(Box, paint, new(0, 1.51f, -0.45f), new(1.6f, 0.1f, 2.1f));
                break;
            case CarShape.Van:
                car.Add(Box, paint, new(0, 1.05f, -0.1f), new(1.9f, 1.5f, 4.1f));
                car.Add(Box, paint, new(0, 0.62f, 1.75f), new(1.86f, 0.64f, 0.7f));
                car.Add(Box, P.CarGlass, new(0, 1.35f, 1.97f), new(1.7f, 0.6f, 0.06f));
                car.Add(Box, P.CarGlass, new(0, 1.4f, 0.2f), new(1.92f, 0.45f, 2.6f));
                break;
            case CarShape.Pickup:
                car.Add(Box, paint, new(0, 0.62f, 0), new(1.86f, 0.66f, 4.3f));
                car.Add(Box, P.CarGlass, new(0, 1.22f, 0.45f), new(1.66f, 0.56f, 1.5f));
                car.Add(Box, paint, new(0, 1.54f, 0.45f), new(1.7f, 0.1f, 1.4f));
                car.Add(Box, P.DarkSteel, new(0, 0.97f, -1.2f), new(1.6f, 0.06f, 1.7f));
                break;
        }
        Wheels(car, P.Tyre, shape == CarShape.Hatchback ? 1.15f : 1.35f);
        Headlights(car, shape == CarShape.Hatchback ? 1.86f : 2.02f);
        car.Build();
        return root.SceneObject;
    }

    /// <summary>The golden sports car: low, wide, with a spoiler.</summary>
    public static SceneObject GoldenSportsCar(Transform parent)
    {
        var root = Group(parent, "Hero golden");
        var car = new MergedParts(root);
        car.Add(Box, P.Gold, new(0, 0.5f, 0), new(1.95f, 0.5f, 4.3f));
        car.Add(Box, P.Gold, new(0, 0.42f, 2.2f), new(1.8f, 0.3f, 0.4f));
        car.Add(Box, P.CarGlass, new(0, 0.95f, -0.35f), new(1.5f, 0.44f, 1.7f));
        car.Add(Box, P.StationWhite, new(0, 0.76f, 1.1f), new(0.35f, 0.03f, 2.0f));
        car.Add(Box, P.DarkSteel, new(0, 1.1f, -1.95f), new(1.9f, 0.08f, 0.45f));
        car.Add(Box, P.DarkSteel, new(-0.6f, 0.88f, -1.95f), new(0.08f, 0.4f, 0.2f));
        car.Add(Box, P.DarkSteel, new(0.6f, 0.88f, -1.95f), new(0.08f, 0.4f, 0.2f));
        Wheels(car, P.Chrome, 1.35f);
        Headlights(car, 2.42f);
        car.Build();
        return root.SceneObject;
    }

    /// <summary>The purple limousine with chrome trim.</summary>
    public static SceneObject Limousine(Transform parent)
    {
        var root = Group(parent, "Hero limousine");
        var car = new MergedParts(root);
        car.Add(Box, P.HeroPurple, new(0, 0.62f, 0), new(1.9f, 0.64f, 4.6f));
        car.Add(Box, P.CarGlass, new(0, 1.18f, -0.2f), new(1.7f, 0.5f, 3.0f));
        car.Add(Box, P.HeroPurple, new(0, 1.47f, -0.2f), new(1.74f, 0.1f, 2.8f));
        car.Add(Box, P.Chrome, new(0, 0.74f, 0), new(1.94f, 0.08f, 4.5f));
        car.Add(Box, P.Chrome, new(0, 0.6f, 2.31f), new(1.2f, 0.3f, 0.04f));
        Wheels(car, P.Tyre, 1.6f);
        Headlights(car, 2.32f);
        car.Build();
        return root.SceneObject;
    }

    static void Wheels(MergedParts car, Material tyre, float axle)
    {
        var scale = new Vector3(0.72f, 0.3f, 0.72f);
        var turn = new Vector3(0, 0, 90);
        foreach (var (x, z) in new[] { (-0.86f, axle), (0.86f, axle), (-0.86f, -axle), (0.86f, -axle) })
            car.Add(ThinCylinder, tyre, new(x, 0.36f, z), scale, turn, castShadows: false);
    }

    static void Headlights(MergedParts car, float front)
    {
        car.Add(Box, P.Headlight, new(-0.6f, 0.72f, front), new(0.36f, 0.16f, 0.06f), castShadows: false);
        car.Add(Box, P.Headlight, new(0.6f, 0.72f, front), new(0.36f, 0.16f, 0.06f), castShadows: false);
    }

    /// <summary>Mud splashed along both sides and over the bonnet, one draw: it shows and hides as a whole.</summary>
    public static SceneObject Mud(Transform car)
    {
        var root = Group(car, "Dirt");
        var mud = new MergedParts(root);
        (float Z, float Y, float H, float L)[] splats = [(-1.45f, 0.5f, 0.42f, 0.8f), (-0.3f, 0.42f, 0.3f, 1.1f), (0.9f, 0.55f, 0.46f, 0.7f), (1.6f, 0.4f, 0.26f, 0.5f)];
        foreach (var (z, y, h, l) in splats)
        {
            mud.Add(Box, P.Mud, new(-0.9f, y, z), new(0.14f, h, l), castShadows: false);
            mud.Add(Box, P.Mud, new(0.9f, y, -z * 0.8f), new(0.14f, h, l), castShadows: false);
        }
        mud.Add(Box, P.Mud, new(0.25f, 0.95f, 1.45f), new(0.9f, 0.05f, 0.6f), castShadows: false);
        mud.Add(Box, P.Mud, new(-0.45f, 0.95f, 1.1f), new(0.5f, 0.05f, 0.45f), castShadows: false);
        mud.Build();
        return root.SceneObject;
    }

    // ---- people -------------------------------------------------------------------------------------------

    /// <summary>A customer: legs, a shirt, a head and hair; <paramref name="hat"/> adds a cap. Merged as a car is: a person hops and turns as a whole.</summary>
    public static SceneObject Person(Transform parent, string name, Material shirt, Material skin, Material hair, bool hat)
    {
        var root = Group(parent, name);
        var person = new MergedParts(root);
        person.Add(Box, P.Trousers, new(-0.13f, 0.4f, 0), new(0.2f, 0.8f, 0.24f));
        person.Add(Box, P.Trousers, new(0.13f, 0.4f, 0), new(0.2f, 0.8f, 0.24f));
        person.Add(Box, shirt, new(0, 1.12f, 0), new(0.56f, 0.68f, 0.32f));
        person.Add(Box, shirt, new(-0.36f, 1.1f, 0), new(0.14f, 0.6f, 0.18f));
        person.Add(Box, shirt, new(0.36f, 1.1f, 0), new(0.14f, 0.6f, 0.18f));
        person.Add(SmallSphere, skin, new(0, 1.68f, 0), new(0.44f));
        if (hat)
        {
            person.Add(ThinCylinder, shirt, new(0, 1.9f, 0), new(0.46f, 0.12f, 0.46f));
            person.Add(Box, shirt, new(0, 1.87f, 0.26f), new(0.36f, 0.04f, 0.22f));
        }
        else
        {
            person.Add(SmallSphere, hair, new(0, 1.8f, -0.04f), new(0.46f, 0.26f, 0.46f));
        }
        person.Build();
        return root.SceneObject;
    }

    // ---- pumps, canopy, shop ------------------------------------------------------------------------------

    /// <summary>A pump island with its dispenser, along z.</summary>
    public static void PumpIsland(Transform parent, float length)
    {
        // Only the island and its bollards are made here; the pump itself comes from Dispenser.
        // The island's top is at 0.24.
        Part(parent, "Island", Box, P.Concrete, new(0, 0.12f, 0), new(1.1f, 0.24f, length));
        // The 0.35 keeps the bollards on the island: at length 6 they stand at z = 2.65 and -2.65,
        // inside the ends at 3 and -3. Their feet, at 0.2, are sunk into the concrete.
        Part(parent, "Bollard front", Cylinder, P.StationYellow, new(0, 0.6f, length / 2 - 0.35f), new(0.3f, 0.8f, 0.3f));
        Part(parent, "Bollard back", Cylinder, P.StationYellow, new(0, 0.6f, -length / 2 + 0.35f), new(0.3f, 0.8f, 0.3f));
    }

    /// <summary>
    /// The pump that stands on an island. It is separate because StationScene lists it among the
    /// area's unlocked objects, while the island belongs to neither the locked nor the unlocked
    /// list. Heights count from the ground, not from the island's top: the body starts at 0.25,
    /// just above the concrete.
    /// </summary>
    public static void Dispenser(Transform parent)
    {
        Part(parent, "Pump body", Box, P.StationRed, new(0, 1.1f, 0), new(0.8f, 1.7f, 0.6f));
        Part(parent, "Pump top", Box, P.StationWhite, new(0, 2.05f, 0), new(0.9f, 0.22f, 0.7f));
        Part(parent, "Screen L", Box, P.Screen, new(0.41f, 1.5f, 0), new(0.02f, 0.38f, 0.44f)).CastShadows = false;
        Part(parent, "Screen R", Box, P.Screen, new(-0.41f, 1.5f, 0), new(0.02f, 0.38f, 0.44f)).CastShadows = false;
        // Nozzle and hose are on the +x side, where the pump's own bay lies: StationScene sets the
        // island half a lane to the -x side of it.
        Part(parent, "Nozzle", Box, P.DarkSteel, new(0.45f, 1.05f, 0.15f), new(0.1f, 0.3f, 0.12f)).CastShadows = false;
        Part(parent, "Hose", ThinCylinder, P.DarkSteel, new(0.47f, 0.7f, 0.15f), new(0.06f, 0.6f, 0.06f)).CastShadows = false;
    }

    /// <summary>
    /// An open canopy over the pumps, <paramref name="width"/> across x and <paramref name="depth"/> along z: a red
    /// and white fascia round the edge and slim slats, so the cars and customers under it stay in view. Pillars
    /// stand at the given x, at both ends of the islands.
    /// </summary>
    public static void Canopy(Transform parent, float width, float depth, float height, IEnumerable<float> pillarsX, float pillarsZ)
    {
        const float band = 0.7f, beam = 0.5f;
        foreach (float z in new[] { -depth / 2, depth / 2 })
        {
            Part(parent, "Fascia", Box, P.StationRed, new(0, height, z), new(width, band, beam));
            // Half the band plus half the cap's own 0.12 sets the cap exactly on the fascia: at
            // height 5 the band ends at 5.35 and the cap runs from 5.35 to 5.47.
            Part(parent, "Fascia top", Box, P.StationWhite, new(0, height + band / 2 + 0.06f, z), new(width + 0.1f, 0.12f, beam + 0.1f));
        }
        foreach (float x in new[] { -width / 2, width / 2 })
        {
            Part(parent, "Fascia", Box, P.StationRed, new(x, height, 0), new(beam, band, depth));
            Part(parent, "Fascia top", Box, P.StationWhite, new(x, height + band / 2 + 0.06f, 0), new(beam + 0.1f, 0.12f, depth + 0.1f));
        }
        // Only on the +x side, which faces the road and the camera. The beam's outer face is at
        // width / 2 + beam / 2, and the extra 0.01, half the stripe's thickness, lays the stripe
        // on that face.
        Part(parent, "Stripe", Box, P.StationYellow, new(width / 2 + beam / 2 + 0.01f, height - 0.12f, 0), new(0.02f, 0.14f, depth)).CastShadows = false;
        Part(parent, "Middle beam", Box, P.StationWhite, new(0, height + 0.2f, 0), new(width, 0.16f, 0.35f));
        // These x values are relative to the canopy's centre, not to the world. For a full row the
        // canopy spans -10.65 to 7.75 with its centre at -1.45, so the first island at 3.25 gets
        // its pillars at 4.7.
        foreach (float x in pillarsX)
        {
            Part(parent, "Pillar", Box, P.Steel, new(x, height / 2, -pillarsZ), new(0.3f, height, 0.3f));
            Part(parent, "Pillar", Box, P.Steel, new(x, height / 2, pillarsZ), new(0.3f, height, 0.3f));
        }
    }

    /// <summary>A tall post by the road for the price sign, whose board the caller adds.</summary>
    public static Transform PriceSign(Transform parent, Vector3 position)
    {
        // The returned group has its origin on the ground, so the caller's board height counts
        // from there; the post and its cap end at 5.15.
        var sign = Group(parent, "Price sign", position);
        Part(sign, "Post", Box, P.Steel, new(0, 2.5f, 0), new(0.4f, 5f, 0.4f));
        Part(sign, "Cap", Box, P.StationYellow, new(0, 5.05f, 0), new(0.6f, 0.2f, 0.6f));
        return sign;
    }

    /// <summary>A low planter with flowers.</summary>
    public static void Planter(Transform parent, Vector3 position, float length)
    {
        var planter = Group(parent, "Planter", position);
        Part(planter, "Box", Box, P.Counter, new(0, 0.25f, 0), new(1.0f, 0.5f, length));
        Part(planter, "Soil", Box, P.GrassDark, new(0, 0.52f, 0), new(0.8f, 0.06f, length - 0.2f));
        // A flower every 0.9, starting 0.5 from one end. The colour follows from z and need not
        // alternate: at length 2.4 the flowers are at -0.7, 0.2 and 1.1, which times 3 and
        // truncated give -2, 0 and 3, so pink, pink, yellow.
        for (float z = -length / 2 + 0.5f; z < length / 2; z += 0.9f)
            Part(planter, "Flower", SmallSphere, (int)(z * 3) % 2 == 0 ? P.BrushPink : P.StationYellow, new(0, 0.7f, z), new(0.35f));
    }

    /// <summary>
    /// The shop, cut away at the top so the tills show: floor, walls, a glass front with two doorways (their
    /// centres and width along z) and shelves. Its front faces +x at x = 0.
    /// </summary>
    public static void Shop(Transform parent, float depth, float zMin, float zMax, (float Z, float Width)[] doors)
    {
        // The building extends from x = 0 back to -depth. The z values are used as they come, so
        // the parent must stand at z = 0 for them to mean world positions, as ShopBuilding
        // arranges.
        float length = zMax - zMin, midZ = (zMin + zMax) / 2;
        const float wallHeight = 2.6f;
        Part(parent, "Floor", Box, P.Floor, new(-depth / 2, 0.05f, midZ), new(depth, 0.1f, length));
        // The side walls are 0.4 thick and centred on zMin and zMax, so they reach 0.2 beyond
        // each; the extra 0.4 of length closes the corners.
        Part(parent, "Back wall", Box, P.Wall, new(-depth, wallHeight / 2, midZ), new(0.4f, wallHeight, length + 0.4f));
        Part(parent, "Side wall", Box, P.Wall, new(-depth / 2, wallHeight / 2, zMin), new(depth, wallHeight, 0.4f));
        Part(parent, "Side wall", Box, P.Wall, new(-depth / 2, wallHeight / 2, zMax), new(depth, wallHeight, 0.4f));
        Part(parent, "Wall trim", Box, P.StationRed, new(-depth, wallHeight + 0.1f, midZ), new(0.5f, 0.2f, length + 0.5f));

        // The front between the doorways: a low wall with glass above it.
        var edges = new List<float> { zMin };
        // Sorting matters because the edges are read in pairs from zMin upward, and ShopBuilding
        // passes the entrance, the higher z, first.
        foreach (var (z, width) in doors.OrderBy(d => d.Z))
        {
            edges.Add(z - width / 2);
            edges.Add(z + width / 2);
        }
        edges.Add(zMax);
        // Each pair is a solid stretch, and stepping by two skips the doorways. With three tills
        // the edges are 7, 7.9, 10.1, 22.4, 24.6 and 27: walls from 7 to 7.9, 10.1 to 22.4 and
        // 24.6 to 27, doorways between them. Without doors, one wall spans the whole front.
        for (int i = 0; i + 1 < edges.Count; i += 2)
        {
            float a = edges[i], b = edges[i + 1];
            // Drops slivers, and also negative lengths, which arise when a doorway reaches past a
            // corner or overlaps the next one.
            if (b - a < 0.05f) continue;
            // Wall, window and frame meet without gaps: 0 to 0.9, 0.9 to 2.3, and 2.3 to the wall
            // height of 2.6.
            Part(parent, "Front wall", Box, P.Wall, new(0, 0.45f, (a + b) / 2), new(0.4f, 0.9f, b - a));
            Part(parent, "Window", Box, P.Glass, new(0, 1.6f, (a + b) / 2), new(0.12f, 1.4f, b - a)).CastShadows = false;
            Part(parent, "Window frame", Box, P.StationWhite, new(0, wallHeight - 0.15f, (a + b) / 2), new(0.4f, 0.3f, b - a));
        }
        foreach (var (z, width) in doors)
            Part(parent, "Door mat", Box, P.StationRed, new(0.6f, 0.03f, z), new(1.4f, 0.04f, width));

        // Shelves along the side walls and a drinks fridge at the back.
        for (float z = zMin + 1.6f; z < zMax - 1.5f; z += 4.5f)
            Part(parent, "Shelf", Box, P.Shelf, new(-depth + 0.7f, 0.9f, z + 1.3f), new(0.8f, 1.8f, 2.0f));
        // Placed against the wall at zMax: its back is at zMax - 0.25 and the wall's inner face at
        // zMax - 0.2.
        Part(parent, "Fridge", Box, P.Glass, new(-depth / 2 - 1f, 1.0f, zMax - 0.7f), new(3.2f, 2.0f, 0.9f));
    }

    /// <summary>A till counter with its register and the cashier behind it, the customer side facing +x.</summary>
    public static void Till(Transform parent)
    {
        Part(parent, "Counter", Box, P.Counter, new(0, 0.55f, 0), new(1.0f, 1.1f, 2.6f));
        Part(parent, "Counter top", Box, P.StationWhite, new(0, 1.12f, 0), new(1.1f, 0.06f, 2.7f));
        Part(parent, "Register", Box, P.DarkSteel, new(0, 1.32f, 0.5f), new(0.5f, 0.34f, 0.45f));
        Part(parent, "Register screen", Box, P.Screen, new(0.26f, 1.42f, 0.5f), new(0.02f, 0.2f, 0.34f)).CastShadows = false;
        // People are built facing +z, so the group around the cashier is turned by 90 degrees to
        // look over the counter toward +x.
        var cashier = Group(parent, "Cashier", new Vector3(-1.1f, 0, 0));
        cashier.LocalRotation = Quat.Euler(0, 90, 0);
        Person(cashier, "Cashier look", P.StationRed, P.Skins[0], P.Hair[1], hat: true);
    }

    // ---- car wash -----------------------------------------------------------------------------------------

    /// <summary>A wash gantry along z: a slab, a pillar at each corner, beams across both ends and a sign beam on top.</summary>
    public static void WashPortal(Transform parent, float width, float length)
    {
        const float height = 3.8f;
        Part(parent, "Slab", Box, P.Concrete, new(0, 0.03f, 0), new(width + 0.8f, 0.06f, length + 1.5f));
        Part(parent, "Drain", Box, P.DarkSteel, new(0, 0.07f, 0), new(1.2f, 0.02f, length - 1f)).CastShadows = false;
        foreach (float x in new[] { -width / 2, width / 2 })
        {
            foreach (float z in new[] { -length / 2, length / 2 })
                Part(parent, "Pillar", Box, P.WashBlue, new(x, height / 2, z), new(0.4f, height, 0.4f));
            Part(parent, "Rail", Box, P.WashBlue, new(x, height - 0.2f, 0), new(0.4f, 0.4f, length));
        }
        // The extra 0.4 carries the beam over the full thickness of both pillars. Its underside is
        // at 3.55, the headroom for cars driving through along z.
        foreach (float z in new[] { -length / 2, length / 2 })
            Part(parent, "Beam", Box, P.StationWhite, new(0, height, z), new(width + 0.4f, 0.5f, 0.5f));
        // Only on the +x side, toward the camera. Its face is at width / 2 + 0.25; the caller
        // hangs the lettering 0.1 in front of it, at the same height of 4.3, so move both
        // together.
        Part(parent, "Sign beam", Box, P.WashBlue, new(width / 2 + 0.1f, height + 0.5f, 0), new(0.3f, 0.8f, length * 0.8f));
    }

    /// <summary>A brush that spins about its own axis: the mesh sits on a "Spin" child.</summary>
    public static Transform Brush(Transform parent, string name, Vector3 position, Vector3 euler, Vector3 scale, Material material)
    {
        // Two levels keep two motions apart: the outer group holds the place and tilt, and "Spin"
        // turns about its own y, which is the brush's axis even when the top brush is laid flat.
        // The wash clip finds both by path, such as "Left" and "Left/Spin", so the names here and
        // in the clip must match.
        var brush = Group(parent, name, position);
        brush.LocalRotation = Quat.Euler(euler);
        var spin = Group(brush, "Spin");
        Part(spin, "Bristles", Cylinder, material, Vector3.Zero, scale).CastShadows = false;
        // A plain round cylinder would look still while turning. This box is 2% wider than the
        // bristles, so its edges break the surface and make the spin visible.
        Part(spin, "Stripe", Box, P.StationWhite, Vector3.Zero, new Vector3(scale.X * 1.02f, scale.Y * 0.96f, 0.12f)).CastShadows = false;
        return brush;
    }

    // ---- plots, trees, road ---------------------------------------------------------------------------------

    /// <summary>An empty plot: bare ground, traffic cones and a for-sale board (its text is added by the caller).</summary>
    public static Transform SalePlot(Transform parent, Vector2 size)
    {
        Part(parent, "Plot", Box, P.Dirt, new(0, 0.04f, 0), new(size.X, 0.04f, size.Y)).CastShadows = false;
        // size.Y runs along z. The cones stand 0.4 in from the edges: a plot of 3.6 by 5.6 has
        // them at 1.4 and 2.4 from the middle. Both sides must exceed 0.8, or the corners meet or
        // cross over.
        float hx = size.X / 2 - 0.4f, hz = size.Y / 2 - 0.4f;
        foreach (var (x, z) in new[] { (-hx, -hz), (hx, -hz), (-hx, hz), (hx, hz) })
            Part(parent, "Cone", Cone, P.Cone, new(x, 0.35f, z), new(0.4f, 0.7f, 0.4f));
        Part(parent, "Sign post", Box, P.DarkSteel, new(0, 0.7f, 0), new(0.12f, 1.4f, 0.12f));
        // The sign faces +x, toward the camera. The returned group is the origin for the caller's
        // text: the white face ends at x = 0.05 in it, so text at 0.06 lies just in front.
        var board = Group(parent, "Sign board", new Vector3(0.08f, 1.5f, 0));
        Part(board, "Board", Box, P.StationRed, Vector3.Zero, new(0.08f, 0.9f, 1.7f));
        Part(board, "Board face", Box, P.SaleSign, new(0.03f, 0, 0), new(0.04f, 0.74f, 1.54f)).CastShadows = false;
        return board;
    }

    /// <summary>
    /// A tree with its foot at position. All offsets and sizes grow with size, so the proportions
    /// hold: at size 1 the trunk ends at 1.4 while the round crown starts at 1.1, which hides the
    /// joint. round picks two balls, otherwise two cones.
    /// </summary>
    public static void Tree(Transform parent, Vector3 position, float size, bool round)
    {
        var t = Group(parent, "Tree", position);
        Part(t, "Trunk", ThinCylinder, P.Trunk, new(0, 0.7f * size, 0), new(0.35f * size, 1.4f * size, 0.35f * size));
        if (round)
        {
            Part(t, "Crown", Sphere, P.LeavesLight, new(0, 2.2f * size, 0), new(2.2f * size));
            Part(t, "Crown top", Sphere, P.LeavesLight, new(0.3f * size, 3.0f * size, 0.2f * size), new(1.4f * size));
        }
        else
        {
            Part(t, "Crown", Cone, P.Leaves, new(0, 2.4f * size, 0), new(2.0f * size, 2.6f * size, 2.0f * size));
            Part(t, "Crown top", Cone, P.Leaves, new(0, 3.5f * size, 0), new(1.4f * size, 1.8f * size, 1.4f * size));
        }
    }

    /// <summary>
    /// One flattened ball sunk slightly into the ground: at size 1 it reaches from -0.05 to 0.75,
    /// so no gap shows beneath it.
    /// </summary>
    public static void Bush(Transform parent, Vector3 position, float size) =>
        Part(parent, "Bush", Sphere, P.GrassDark, position + new Vector3(0, 0.35f * size, 0), new(1.3f * size, 0.8f * size, 1.3f * size));

    /// <summary>A straight road along z, centred on x = <paramref name="centreX"/>, with edge lines and a dashed centre line.</summary>
    public static void Road(Transform parent, float centreX, float width, float zMin, float zMax)
    {
        float length = zMax - zMin, midZ = (zMin + zMax) / 2;
        Part(parent, "Asphalt", Box, P.Asphalt, new(centreX, 0.02f, midZ), new(width, 0.04f, length)).CastShadows = false;
        // The asphalt's top is at 0.04 and the lines span 0.04 to 0.05, which puts their faces
        // above it; at equal heights the two would flicker.
        Part(parent, "Edge line", Box, P.LaneWhite, new(centreX - width / 2 + 0.3f, 0.045f, midZ), new(0.15f, 0.01f, length)).CastShadows = false;
        Part(parent, "Edge line", Box, P.LaneWhite, new(centreX + width / 2 - 0.3f, 0.045f, midZ), new(0.15f, 0.01f, length)).CastShadows = false;
        // Dashes 2 long every 4 leave gaps of 2. Starting at zMin + 1 makes the first begin
        // exactly at zMin; the last may run up to 1 past zMax.
        for (float z = zMin + 1f; z < zMax; z += 4f)
            Part(parent, "Centre dash", Box, P.LaneYellow, new(centreX, 0.045f, z), new(0.18f, 0.01f, 2f)).CastShadows = false;
        // Only the -x edge, the station's side, gets a raised verge.
        Part(parent, "Verge", Box, P.Kerb, new(centreX - width / 2 - 0.25f, 0.06f, midZ), new(0.5f, 0.12f, length)).CastShadows = false;
    }
}
