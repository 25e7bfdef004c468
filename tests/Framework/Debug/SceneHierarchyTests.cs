/*
 * Checks the debug page that browses scene objects: the sorted list of roots, the way down to
 * children and back up, the on/off switch, and the step into the component inspector. Tests either
 * click through the labels or call SetCurrentObject to jump straight to an object. The page builds
 * its list when it is shown, so objects made while it is open need it to be left and opened again.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Debug;

public sealed class SceneHierarchyTests
{
    sealed class Pump : Component
    {
        /// <summary>
        /// The inspector test expects this name, type and starting value in its text, as "_level
        /// (Int32) = 3".
        /// </summary>
        public int _level = 3;
    }

    /// <summary>
    /// The caller owns the returned menu and must dispose it. The page is already open on return,
    /// before the test has made its own objects.
    /// </summary>
    static (MenuFixture Menu, KeltraDebugMenu_SceneHierarchy Page) OpenHierarchy()
    {
        var menu = new MenuFixture();
        menu.Open();
        menu.Click(KeltraDebugMenu_SceneHierarchy.MENU_NAME);
        return (menu, (KeltraDebugMenu_SceneHierarchy)menu.Page!);
    }

    [Fact]
    public void Root_objects_of_every_loaded_scene_are_listed_by_name_ignoring_case_inactive_ones_too()
    {
        using var menu = new MenuFixture();
        // Made out of order so that the list has to be sorted. The manager's name starts with a
        // capital, which a plain ordinal sort of the whole list would put ahead of "b".
        new SceneObject("b");
        new SceneObject("A").SetActive(false);
        new SceneObject("c");
        menu.Open();
        menu.Click(KeltraDebugMenu_SceneHierarchy.MENU_NAME);

        // The menu's own object lives in the scene that survives loads, and is listed with the rest.
        Assert.Equal(["...", "A", "b", "c", typeof(KeltraDebugMenuManager).FullName!], menu.Labels);
    }

    [Fact]
    public void Browsing_down_shows_the_path_and_the_object_and_two_steps_up_from_a_child_return_to_the_top()
    {
        var (menu, page) = OpenHierarchy();
        using (menu)
        {
            var root = new SceneObject("Station").Transform;
            var child = new SceneObject("Pump 1", root);
            child.SetActive(false);
            child.AddComponent<Pump>();
            new SceneObject("Nozzle", child.Transform);
            // Escape leads back to the main page, and the click shows the hierarchy again, now
            // with Station in it.
            menu.Tap(Key.Escape);
            menu.Click(KeltraDebugMenu_SceneHierarchy.MENU_NAME);

            menu.Click("Station");
            menu.Click("Pump 1");
            Assert.Equal("SCENE HIERARCHY: /Station/Pump 1", page._pName);
            // The order is back button, active switch, step up, then child objects, then
            // components marked with "#".
            Assert.Equal(["...", "[OFF]", "^", "Nozzle", "# Pump"], menu.Labels);
            Assert.Contains("Active: False", page._pDebugText);

            menu.Click("[OFF]");
            Assert.True(child.ActiveSelf);
            Assert.Contains("[ON]", menu.Labels);

            menu.Click("^");
            Assert.Equal("SCENE HIERARCHY: /Station", page._pName);
            menu.Click("^");
            Assert.Equal("SCENE HIERARCHY", page._pName);
            Assert.Contains("Station", menu.Labels);
        }
    }

    [Fact]
    public void An_object_destroyed_while_browsed_shows_off_and_leads_back_to_the_top()
    {
        var (menu, page) = OpenHierarchy();
        using (menu)
        {
            var obj = new SceneObject("Car");
            page.SetCurrentObject(obj.Transform);
            EngineObject.Destroy(obj);
            menu.Host.Step();

            // Shown again (back from another page), the page finds the object gone.
            menu.Click("[ON]");
            menu.Tap(Key.Escape);
            menu.Click(KeltraDebugMenu_SceneHierarchy.MENU_NAME);
            Assert.Equal(["...", "[OFF]", "^"], menu.Labels);
            Assert.Contains("gone", page._pDebugText);

            // With the object gone there is no parent to ask for, so the step up has to end at the
            // list of roots.
            menu.Click("^");
            Assert.Equal("SCENE HIERARCHY", page._pName);
        }
    }

    [Fact]
    public void A_component_button_opens_the_inspector_on_that_component_under_its_path()
    {
        var (menu, page) = OpenHierarchy();
        using (menu)
        {
            var obj = new SceneObject("Till");
            var pump = obj.AddComponent<Pump>();
            page.SetCurrentObject(obj.Transform);

            menu.Click("# Pump");

            var inspector = Assert.IsType<KeltraDebugMenu_SystemObject>(menu.Page);
            // The title joins the object's path, the component and, in brackets, the type of the
            // target.
            Assert.Equal("/Till/Pump (Pump)", inspector._pName);
            Assert.Same(pump, inspector._pCurrentTarget);
            Assert.Contains("_level (Int32) = 3", inspector._pDebugText);
        }
    }
}
