/*
 * Builds a car object and a customer object, each complete with tuning values, colliders and
 * looks. Both builders start from Mover, which creates the root and sets the shared movement
 * fields, then hang the StationModels looks under that root and hand references to the Car or
 * Character component. The car's trigger sensor and the customer's collider work as a pair: the
 * first can only notice people through the second.
 */
using System.Numerics;
using Forecourt.Engine;
using static StationModels;
using P = StationPalette;

/// <summary>The car and customer templates of the station's pools.</summary>
static class StationMovers
{
    /// <summary>The car body other cars keep clear of, and the sensor volume ahead of the front bumper that sees pedestrians.</summary>
    static readonly Vector3 BodySize = new(1.8f, 1.4f, 4.0f);
    /// <summary>
    /// At 2.0 deep around z = 3.3 the sensor spans z 2.3 to 4.3, while the body ends at 2.0. Keep
    /// that 0.3 gap when changing either box.
    /// </summary>
    static readonly Vector3 SensorCentre = new(0, 0.7f, 3.3f);
    static readonly Vector3 SensorSize = new(1.5f, 1.2f, 2.0f);

    /// <summary>
    /// Paint indexes StationPalette.CarPaints, so it must stay within 0 to 5.
    /// </summary>
    static readonly (CarShape Shape, int Paint)[] Variants =
    [
        (CarShape.Sedan, 0), (CarShape.Sedan, 1), (CarShape.Hatchback, 2), (CarShape.Hatchback, 3), (CarShape.Van, 4), (CarShape.Pickup, 5),
    ];

    public static SceneObject BuildCar(float speed, float turnSpeed, float acceleration, float brake, float gap, float crossingGap)
    {
        var car = Mover<Car>("Car", speed, turnSpeed, acceleration);
        car._brakeDeceleration = brake;
        car._followGap = gap;
        car._crossingGap = crossingGap;
        var root = car.SceneObject;
        var sensor = root.AddComponent<BoxCollider>();
        sensor.IsTrigger = true;
        sensor.Center = SensorCentre;
        sensor.Size = SensorSize;
        // On a child: a trigger never reports colliders of its own object, and the sensor lies clear of the body.
        var body = new SceneObject("Body", root.Transform).AddComponent<BoxCollider>();
        // Raising the box by half its height puts its underside at the root's origin: y runs from
        // 0 to 1.4.
        body.Center = new Vector3(0, BodySize.Y / 2, 0);
        body.Size = BodySize;
        car._body = body;

        var looks = Group(root.Transform, "Looks");
        car._variants = [.. Variants.Select((v, i) => CarLook(looks, "Variant " + (i + 1), v.Shape, P.CarPaints[v.Paint]))];
        car._heroCars = [GoldenSportsCar(looks), Limousine(looks)];
        // The hero looks and the mud start hidden; the ordinary variants stay active as built.
        foreach (var look in car._heroCars) look.SetActive(false);
        car._dirtProjector = Mud(root.Transform);
        car._dirtProjector.SetActive(false);
        return root;
    }

    /// <summary>
    /// Shirt, Skin and Hair index the palette's arrays. With Hat true, Person adds a cap in the
    /// shirt material instead of hair, so that row's Hair does not show.
    /// </summary>
    static readonly (int Shirt, int Skin, int Hair, bool Hat)[] People = [(0, 0, 0, false), (1, 1, 2, true), (2, 2, 0, false), (3, 0, 1, false), (1, 2, 1, true)];

    public static SceneObject BuildCustomer(float speed, float turnSpeed, float acceleration)
    {
        var customer = Mover<Character>("Customer", speed, turnSpeed, acceleration);
        var root = customer.SceneObject;
        // Cars brake for whoever is in front of them.
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0, 0.9f, 0);
        collider.Size = new Vector3(0.6f, 1.8f, 0.6f);
        var visual = Group(root.Transform, "Visual");
        customer._visualRoot = visual;
        customer._visuals = [.. People.Select((p, i) => Person(visual, "Look " + (i + 1), P.Shirts[p.Shirt], P.Skins[p.Skin], P.Hair[p.Hair], p.Hat))];
        StationUi.CustomerUi(root.Transform);
        return root;
    }

    static T Mover<T>(string name, float speed, float turnSpeed, float acceleration) where T : Moveable, new()
    {
        var mover = new SceneObject(name).AddComponent<T>();
        mover._speed = speed;
        mover._turnSpeed = turnSpeed;
        mover._acceleration = acceleration;
        return mover;
    }
}
