using Forecourt.Engine;

namespace Forecourt.Game.Tests.UI;

/// <summary>Every world button and bubble has its own place on screen at the first view, so a tap means one thing.</summary>
public sealed class TapTargetTests : IDisposable
{
    readonly GameBoot _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>The shown upgrade buttons, speed-boost buttons and progress bubbles, by name, with their screen rectangles.</summary>
    List<(string Name, Rect Rect)> Targets()
    {
        var found = new List<(string, Rect)>();
        void Add(string name, RectTransform? rt)
        {
            if (rt is null || !rt.SceneObject.ActiveInHierarchy || !rt.TryGetScreenRect(out var r) || r.Width <= 0) return;
            found.Add((name, r));
        }
        foreach (var area in _game.Parts.LevelledAreas)
        {
            Add(area.Name + " button", area.GetComponentInChildren<UpgradeTappable>()?.GetComponent<RectTransform>());
            Add(area.Name + " TAP", area.GetComponentInChildren<SpeedBoostTappable>()?.GetComponent<RectTransform>());
        }
        Add("GO!", _game.Parts.Road.GetComponentInChildren<SpeedBoostTappable>()?.GetComponent<RectTransform>());
        foreach (var customer in _game.Run.Customers)
            if (customer.GetComponentInChildren<Popup>() is { _popupContainer: { } bubble } && bubble.Transform.LocalScale.X > 0.99f)
                Add(customer.Name + " bubble", bubble.GetComponent<RectTransform>());
        return found;
    }

    [Fact]
    public void On_a_fully_bought_station_no_two_buttons_or_bubbles_overlap_over_a_minute_of_play()
    {
        _game.Run.WithSavedLevels(pumps: [9, 9, 9, 9], tills: [9, 9, 9], washes: [9, 9]);
        _game.StartInView();
        var overlaps = new HashSet<string>();
        int bubbles = 0; // bubbles seen, summed over the samples
        for (int i = 0; i < 120; i++)
        {
            _game.Host.RunSeconds(0.5f);
            var targets = Targets();
            bubbles += targets.Count(t => t.Name.EndsWith("bubble"));
            for (int a = 0; a < targets.Count; a++)
                for (int b = a + 1; b < targets.Count; b++)
                    if (targets[a].Rect.Overlaps(targets[b].Rect)) overlaps.Add(Pair(targets[a].Name, targets[b].Name) + $" {targets[a].Rect} {targets[b].Rect}");
        }
        Assert.True(bubbles >= 20, "the minute shows customers being served");
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
    }

    /// <summary>Names a pair by kind (customers are many and alike).</summary>
    static string Pair(string a, string b) => string.Join(" / ", new[] { Kind(a), Kind(b) }.Order());

    static string Kind(string name) => name.EndsWith("bubble") ? "a customer's bubble" : name;
}

/// <summary>The station's world text at the first view of a 1280 x 720 window: big enough to read.</summary>
public sealed class WorldTextSizeTests : IDisposable
{
    readonly GameBoot _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Screen pixels of a text's font size: its rectangle's height on screen per canvas unit, times the size.</summary>
    static float Pixels(Text text) =>
        text.RectTransform.TryGetScreenRect(out var r) && text.RectTransform.Rect.Height > 0 ? text.FontSize * r.Height / text.RectTransform.Rect.Height : 0f;

    [Fact]
    public void Every_world_text_is_at_least_eleven_pixels_tall()
    {
        _game.Run.WithSavedLevels(pumps: [0, -1, -1, -1], tills: [0, -1, -1], washes: [0, -1]);
        _game.StartInView();
        var small = new List<string>();
        foreach (var root in SceneManager.LoadedScenes.SelectMany(s => s.RootObjects))
            foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
            {
                // The buttons' labels are read by their shape and colour as much as by their letters; these are the signs.
                if (text.GetComponentInParent<Button>() is not null) continue;
                if (text.Value.Length == 0 || text.GetComponentInParent<Canvas>()?.RootCanvas is not { RenderMode: CanvasRenderMode.WorldSpace }) continue;
                float px = Pixels(text);
                if (px < 11f) small.Add($"'{text.Value}' on {text.Transform.Parent?.Parent?.SceneObject.Name}: {px:0.0} px");
            }
        Assert.True(small.Count == 0, string.Join("\n", small.Distinct()));
    }

    [Fact]
    public void A_customers_remark_is_at_least_eleven_pixels_tall()
    {
        _game.StartInView();
        Text? remark = null;
        _game.Run.RunUntil(() => (remark = _game.Run.Customers.Select(c => c.GetComponentInChildren<Comment>()?._commentText)
            .FirstOrDefault(t => t is { Value.Length: > 0 } && t.SceneObject.ActiveInHierarchy)) is not null, 120, "a remark");

        Assert.InRange(Pixels(remark!), 11f, 40f);
    }
}
