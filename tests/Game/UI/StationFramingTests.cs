/*
 * Measures what the camera shows at many window sizes: the areas, their buttons, the balance, the
 * area panel and the edge of the ground. StartBoughtAt sets saved levels and window size and then
 * starts the game, and the properties read live objects, so they are usable only after it.
 * ScreenRect and OnScreen turn UI rectangles and world points into screen pixels and fail the test
 * when there is no such place. InWindow and AssertEveryAreaInSight judge those results, while
 * Footprint goes the other way, from screen corners to the ground.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.UI;

/// <summary>
/// The game as it starts, every area bought, in windows from 640 x 480 to 3840 x 2160 and from 4:3 to 21:9: what the
/// first view shows, what a glide to an area leaves in sight beside its panel, and how far the view may ever go.
/// </summary>
public sealed class StationFramingTests : IDisposable
{
    readonly GameBoot _game = new();

    public void Dispose() => _game.Dispose();

    public static TheoryData<int, int> Windows => new()
    {
        { 640, 480 }, { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 3440, 1440 }, { 3840, 2160 }, { 1600, 1200 },
    };

    /// <summary>
    /// The size is set before the start so that the first view is framed for it and not adjusted by
    /// a later resize. Level 0 already counts as bought.
    /// </summary>
    void StartBoughtAt(int width, int height)
    {
        _game.Run.WithSavedLevels(pumps: [0, 0, 0, 0], tills: [0, 0, 0], washes: [0, 0]);
        Screen.SetSize(width, height);
        _game.StartInView();
    }

    InputController Controller => InputController._pInstance!;
    Camera Camera => Camera.Main!;
    IEnumerable<AreaBase> Areas => _game.Parts.LevelledAreas;

    static RectTransform ButtonOf(AreaBase area) => area.GetComponentInChildren<UpgradeTappable>(includeInactive: true)!.GetComponent<RectTransform>()!;

    static Rect ScreenRect(RectTransform rt)
    {
        Assert.True(rt.TryGetScreenRect(out var rect), $"'{rt.Name}' has no place on screen");
        return rect;
    }

    /// <summary>
    /// Measured anew at each read, so it follows a change of window size.
    /// </summary>
    Rect Balance => ScreenRect(_game.InGame._balance!._pulsed!);

    Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        // A point behind the camera can still project to coordinates that lie inside the window,
        // so its depth has to be checked before X and Y mean anything.
        Assert.True(p.Z > 0f, $"{world} is behind the camera");
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The edges belong to the window: at 1280 wide, a rectangle that ends at exactly 1280 is still
    /// whole.
    /// </summary>
    static bool InWindow(Rect r) => r.X >= 0 && r.Y >= 0 && r.XMax <= Screen.Width && r.YMax <= Screen.Height;

    static bool InWindow(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= Screen.Width && p.Y <= Screen.Height;

    /// <summary>Every area's button whole in the window and clear of the balance, and the ground every area stands on in sight.</summary>
    void AssertEveryAreaInSight(string when)
    {
        // One reading serves the whole loop because no frame is stepped inside it.
        var balance = Balance;
        foreach (var area in Areas)
        {
            var button = ScreenRect(ButtonOf(area));
            Assert.True(InWindow(button), $"{when}: the button of {area.Name} at {button} is not whole in the {Screen.Width}x{Screen.Height} window");
            Assert.False(button.Overlaps(balance), $"{when}: the button of {area.Name} at {button} is under the balance at {balance}");
            Assert.True(InWindow(OnScreen(area.Transform.Position)), $"{when}: {area.Name} itself is out of the window");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_first_view_shows_the_whole_forecourt_and_every_button_clear_of_the_balance(int width, int height)
    {
        StartBoughtAt(width, height);

        AssertEveryAreaInSight("the first view");
        var go = ScreenRect(_game.Parts.Road.GetComponentInChildren<SpeedBoostTappable>()!.GetComponent<RectTransform>()!);
        Assert.True(InWindow(go) && !go.Overlaps(Balance), $"the road's GO! at {go}");
        foreach (var node in _game.Parts.WashQueue._queueNodes!)
            Assert.True(InWindow(OnScreen(node.Position)), $"the wash lane's {node.Name} is out of the window");
        // Fitting the view may shift the rig along the ground and change the camera's distance,
        // but must not lift the rig.
        Assert.Equal(0f, Controller._pCameraRigPosition.Y);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_glide_to_an_area_leaves_it_and_its_button_beside_its_panel_with_the_rig_on_the_ground(int width, int height)
    {
        StartBoughtAt(width, height);

        foreach (var area in Areas)
        {
            area.UpgradeTappable_OnPressed();
            // The glide and the panel get this time to come to rest, as all the rectangles below
            // are measured at one moment.
            _game.Run.RunSeconds(0.7f);

            var card = ScreenRect(_game.Panel._areaPanelContainer!);
            var button = ScreenRect(ButtonOf(area));
            var ground = OnScreen(area.Transform.Position);
            string what = $"{width}x{height}, {area.Name} (card {_game.Panel._pSide} at {card}, button at {button}, ground at {ground})";
            Assert.False(button.Overlaps(card), $"{what}: the card covers the button");
            Assert.False(card.Contains(ground), $"{what}: the card covers the area");
            Assert.False(Balance.Contains(ground), $"{what}: the balance covers the area");
            Assert.True(InWindow(card), $"{what}: the card is not whole in the window");
            Assert.Equal(0f, Controller._pCameraRigPosition.Y);
            AssertEveryAreaInSight($"after the glide to {area.Name}");

            // The panel is closed before the next area is pressed, but the game is not restarted,
            // so later glides do not begin from the first view.
            _game.InGame.HideAreaPanel();
            _game.Host.Step();
        }
    }

    /// <summary>The ground under the screen's corners: the patch of ground the whole view covers.</summary>
    (Vector2 Min, Vector2 Max) Footprint()
    {
        // The extremes start the wrong way round, so the first corner replaces both and no made-up
        // point enters the result.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Four corners are enough: while they all meet the ground, the visible patch is a
        // four-sided shape whose outermost points are its corners.
        foreach (var corner in new Vector2[] { new(0, 0), new(Screen.Width, 0), new(0, Screen.Height), new(Screen.Width, Screen.Height) })
        {
            var g = Controller.MouseToGroundPlane(corner);
            Assert.Equal(0f, g.Y, 3);
            // The ground's Z is kept in the vector's Y, here and in the grass bounds that the
            // result is compared with.
            min = Vector2.Min(min, new Vector2(g.X, g.Z));
            max = Vector2.Max(max, new Vector2(g.X, g.Z));
            // The far plane cuts by depth along the view direction, not by straight distance: a
            // point 10 ahead and 10 to the side has depth 10, not 14.1.
            float depth = Vector3.Dot(g - Camera.Transform.Position, Camera.Transform.Forward);
            Assert.True(depth < Camera.FarClipPlane, $"the ground under the corner {corner} is {depth} away, beyond the far plane at {Camera.FarClipPlane}");
        }
        return (min, max);
    }

    [Theory]
    [InlineData(640, 480)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Fully_zoomed_out_and_pushed_to_every_side_the_view_shows_nothing_beyond_the_ground(int width, int height)
    {
        StartBoughtAt(width, height);
        // Single fails unless exactly one renderer has this name. Half the plane's side is 5 times
        // its scale, so a scale of 12 at the origin would reach from -60 to 60.
        var grass = SceneManager.FindAll<MeshRenderer>().Single(r => r.Name == "Grass").Transform;
        // The grass is a 10 x 10 plane, scaled.
        var ground = (Min: new Vector2(grass.Position.X - 5 * grass.LocalScale.X, grass.Position.Z - 5 * grass.LocalScale.Z),
            Max: new Vector2(grass.Position.X + 5 * grass.LocalScale.X, grass.Position.Z + 5 * grass.LocalScale.Z));
        _game.Keys.PointerPosition = new Vector2(width / 2f, height / 2f);
        // The wheel turn is large on purpose, and the equality below shows that the field of view
        // ends exactly on its limit.
        _game.Keys.Wheel(-40);
        _game.Run.RunSeconds(1f);
        Assert.Equal(InputController.CAMERA_MAX_FOV, Camera.FieldOfView);

        // Sideways and up-or-down pushes alternate and the earlier offset is kept, so the view is
        // driven into all four corners. The second LeftArrow is there for the last one, down and
        // left.
        foreach (var key in new[] { Key.LeftArrow, Key.UpArrow, Key.RightArrow, Key.DownArrow, Key.LeftArrow })
        {
            _game.Keys.SetKey(key, true);
            _game.Run.RunSeconds(8f);
            _game.Keys.SetKey(key, false);
            _game.Host.Step();
            var (min, max) = Footprint();
            Assert.True(min.X >= ground.Min.X && min.Y >= ground.Min.Y && max.X <= ground.Max.X && max.Y <= ground.Max.Y,
                $"after {key}: the view covers {min} to {max}, the grass {ground.Min} to {ground.Max}");
        }
    }

    [Fact]
    public void A_new_window_size_frames_the_station_afresh_until_the_player_moves_the_view_and_then_only_fits_the_distance()
    {
        StartBoughtAt(1280, 720);
        float wide = Controller._pCameraDistance;

        Screen.SetSize(800, 600);
        _game.Run.RunSeconds(0.1f);
        AssertEveryAreaInSight("after a resize to 800x600");
        // The window goes from 1.78 times as wide as high to 1.33, so the camera must stand over
        // 10% further back to keep the same areas in sight.
        Assert.True(Controller._pCameraDistance > wide * 1.1f, $"the camera stands {Controller._pCameraDistance} back at 4:3, {wide} at 16:9");

        _game.Keys.SetKey(Key.RightArrow, true);
        _game.Run.RunSeconds(0.3f);
        _game.Keys.SetKey(Key.RightArrow, false);
        _game.Host.Step();
        // Read only after the key is released and a frame has passed. The exact comparison below
        // then proves both that the view has stopped and that the resize did not centre it again.
        var moved = Controller._pCameraRigPosition;
        Screen.SetSize(2560, 1080);
        _game.Run.RunSeconds(0.1f);

        Assert.Equal(moved, Controller._pCameraRigPosition);
        // At 2.37 times as wide as high the station fits from closer than at 1.78, so the distance
        // still adapts although the position stays.
        Assert.True(Controller._pCameraDistance < wide, $"the camera stands {Controller._pCameraDistance} back at 21:9, {wide} at 16:9");
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void The_first_tab_rings_the_button_nearest_the_middle(int width, int height)
    {
        StartBoughtAt(width, height);
        // The distance is taken from the centre of FreeView, which need not be the centre of the
        // window.
        var middle = InputController.FreeView().Center;
        var nearest = Areas.Select(ButtonOf).MinBy(b => Vector2.Distance(ScreenRect(b).Center, middle))!;

        _game.Tap(Key.Tab);

        Assert.Same(nearest.GetComponent<Button>(), UiFocus.Button);
        Assert.True(UiFocus.TryGetHighlightRect(out _));
    }
}
