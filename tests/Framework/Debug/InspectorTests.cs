/*
 * Walks the debug menu's object inspector over a sample component, Pump, whose fields cover the
 * awkward kinds of value. Inspect builds the scene and clicks through the hierarchy page to the
 * pump; the tests then press field and element buttons and read the page's path, text and labels.
 * Going into a field adds a level and "<--" takes one off, so a test must go back before it can
 * press another of the pump's fields.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Debug;

public sealed class InspectorTests
{
    /// <summary>
    /// Its text form throws, which stands for any object that cannot describe itself while the page
    /// is being built.
    /// </summary>
    sealed class Noisy
    {
        public override string ToString() => throw new InvalidOperationException("no text today");
    }

    sealed class Nozzle
    {
        public float _flow = 1.5f;
    }

    struct Reading
    {
        public int Litres;
    }

    /// <summary>Nested objects, a list, arrays of one and two ranks, a value type, a throwing text form and an engine object.</summary>
    sealed class Pump : Component
    {
        /// <summary>
        /// The order of these members is the order of the buttons the first test expects, so moving
        /// or adding one means changing that list too.
        /// </summary>
        public Nozzle _nozzle = new();
        public List<string> _queue = ["red car", "blue car", "van"];
        public int[,] _grid = { { 1, 2, 3 }, { 4, 5, 6 } };
        public Nozzle?[] _spares = [new Nozzle(), null];
        public Reading _reading = new() { Litres = 42 };
        public Noisy _noisy = new();
        public SceneObject? _lamp;
        /// <summary>
        /// Private, yet the inspector must list it. It is also part of ToString, which is why the
        /// page text starts with "pump hidden".
        /// </summary>
        string _secret = "hidden";
        public int _pLevel { get; set; } = 2;

        public override string ToString() => "pump " + _secret;
    }

    /// <summary>
    /// The menu comes back undisposed, so each caller has to wrap it in a using block. The lamp is
    /// set before the page opens, so the first listing already shows it.
    /// </summary>
    static (MenuFixture Menu, KeltraDebugMenu_SystemObject Page, Pump Pump) Inspect()
    {
        var menu = new MenuFixture();
        var obj = new SceneObject("Pump 1");
        var pump = obj.AddComponent<Pump>();
        pump._lamp = new SceneObject("Lamp");
        menu.Open();
        menu.Click(KeltraDebugMenu_SceneHierarchy.MENU_NAME);
        menu.Click("Pump 1");
        menu.Click("# Pump");
        return (menu, (KeltraDebugMenu_SystemObject)menu.Page!, pump);
    }

    [Fact]
    public void Fields_public_and_not_are_listed_with_their_values_and_each_has_a_button()
    {
        var (menu, page, _) = Inspect();
        using (menu)
        {
            // The list is cut at _enabled, which Pump does not declare itself, so what the pump
            // inherits from there on does not matter here.
            Assert.Equal(["...", "Refresh Info", "_nozzle", "_queue", "_grid", "_spares", "_reading", "_noisy", "_lamp", "_secret", "_pLevel"],
                menu.Labels.TakeWhile(l => l != "_enabled"));
            Assert.StartsWith("pump hidden", page._pDebugText);
            Assert.Contains("_secret (String) = hidden", page._pDebugText);
            Assert.Contains("_pLevel (Int32) = 2", page._pDebugText);
            Assert.Contains("_lamp (SceneObject) = Lamp (SceneObject)", page._pDebugText);
        }
    }

    [Fact]
    public void A_list_offers_a_button_per_element_and_an_element_shows_its_path_and_the_way_back()
    {
        var (menu, page, _) = Inspect();
        using (menu)
        {
            menu.Click("_queue");
            // The path reads as scene object, component, then field, with the type in brackets; an
            // element adds its index, as in _queue[1].
            Assert.Equal("/Pump 1/Pump._queue (List<String>)", page._pName);
            Assert.Equal(["...", "Refresh Info", "<--", "Element 0", "Element 1", "Element 2"], menu.Labels);
            Assert.Contains("[1] = blue car", page._pDebugText);

            menu.Click("Element 1");
            Assert.Equal("/Pump 1/Pump._queue[1] (String)", page._pName);
            Assert.StartsWith("blue car", page._pDebugText);
            Assert.Contains("<--", menu.Labels);

            // Two presses undo two levels, from element to list and from list to pump. At the pump
            // there is nothing further back, so the button goes away.
            menu.Click("<--");
            menu.Click("<--");
            Assert.Equal("/Pump 1/Pump (Pump)", page._pName);
            Assert.DoesNotContain("<--", menu.Labels);
        }
    }

    [Fact]
    public void The_same_field_pressed_twice_in_a_row_is_inspected_once()
    {
        var (menu, page, _) = Inspect();
        using (menu)
        {
            menu.Click("_nozzle");
            // A different Nozzle, but with the path and type already shown. The depth must stay at
            // 2, the pump and its nozzle, or "<--" would need two presses to leave one field.
            page.SetTarget(page._pCurrentPath, typeof(Nozzle), new Nozzle());
            Assert.Equal(2, page._pDepth);
            Assert.Contains("_flow (Single) = 1.5", page._pDebugText);
        }
    }

    [Fact]
    public void An_array_of_two_ranks_lists_every_element_by_both_indices()
    {
        var (menu, page, _) = Inspect();
        using (menu)
        {
            menu.Click("_grid");

            // The first three labels are "...", "Refresh Info" and "<--". After them the last
            // index runs fastest, so the 2 x 3 grid gives 0,0 to 0,2 and then 1,0 to 1,2.
            Assert.Equal(["Element 0,0", "Element 0,1", "Element 0,2", "Element 1,0", "Element 1,1", "Element 1,2"], menu.Labels.Skip(3));
            Assert.Contains("Length: 2 x 3", page._pDebugText);
            Assert.Contains("[1,2] = 6", page._pDebugText);
            menu.Click("Element 1,0");
            Assert.Equal("/Pump 1/Pump._grid[1,0] (Int32)", page._pName);
            // Element 1,0 opens the second row, { 4, 5, 6 }, hence 4. The whole text is compared,
            // so a plain number must list no fields.
            Assert.Equal("4", page._pDebugText);
        }
    }

    [Fact]
    public void A_throwing_text_form_shows_in_its_place_and_the_page_still_draws()
    {
        var (menu, page, _) = Inspect();
        using (menu)
        {
            Assert.Contains("_noisy (Noisy) = <Noisy: ToString threw InvalidOperationException: no text today>", page._pDebugText);
            menu.Click("_noisy");
            // The frames make the page draw with the failing object as its target. The label check
            // then shows that the exception did not stop the drawing.
            menu.Host.RunFrames(2);

            Assert.StartsWith("<Noisy: ToString threw", page._pDebugText);
            Assert.Contains(Gui.Commands, c => c.Kind == GuiCommandKind.Label && c.Text == page._pName);
        }
    }

    [Fact]
    public void A_value_inspected_on_its_own_stays_after_a_collection_and_a_destroyed_object_reads_null()
    {
        var (menu, page, pump) = Inspect();
        using (menu)
        {
            // Reading is a struct, so looking at it as an object makes a boxed copy that the pump
            // does not hold. A page with just a weak reference to that copy would lose it in the
            // collection.
            menu.Click("_reading");
            GC.Collect();
            GC.WaitForPendingFinalizers();
            menu.Click("Refresh Info");
            Assert.Contains("Litres (Int32) = 42", page._pDebugText);
            menu.Click("<--");

            menu.Click("_lamp");
            // Nothing clears pump._lamp, so the field still refers to the destroyed object. The
            // page must read it as null all the same and offer no field buttons.
            EngineObject.Destroy(pump._lamp);
            menu.Host.Step();
            menu.Click("Refresh Info");
            Assert.Equal("null", page._pDebugText);
            Assert.Equal(["...", "Refresh Info", "<--"], menu.Labels);
        }
    }
}
