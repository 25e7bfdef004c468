/*
 * Checks the components that make a scene cheaper in low fidelity: swapping materials by a fixed
 * choice or a look-up table, switching off components or whole objects, and exchanging one object
 * for another. Each test makes a slow or fast FidelityStage first, since the components decide by
 * it when they wake. Objects are built inactive, set up, and then activated, so that the component
 * under test wakes with its settings in place. Results are read straight after activation, without
 * running a frame.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Fidelity;

public sealed class LowFidelityComponentTests
{
    /// <summary>
    /// Shared by the tests in this class, which works because a swap changes what a renderer refers
    /// to and not the material itself.
    /// </summary>
    static readonly Material Paint = new("Paint", Color.White);
    static readonly Material Chrome = new("Chrome", Color.White);
    static readonly Material FlatPaint = new("FlatPaint", Color.White);
    static readonly Material FlatChrome = new("FlatChrome", Color.White);

    static MeshRenderer Renderer(string name, Material material, Transform? parent = null)
    {
        var obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = material;
        return renderer;
    }

    /// <summary>A pump with a painted body and a chrome nozzle below it; the swap on the body wakes once it is set up.</summary>
    static (MeshRenderer Body, MeshRenderer Nozzle) Pump(Action<LowFidelityMaterialSwap> configure)
    {
        var body = Renderer("Pump", Paint);
        var nozzle = Renderer("Nozzle", Chrome, body.Transform);
        // On an active object the swap would wake inside AddComponent, before configure has given
        // it any rule.
        body.SceneObject.SetActive(false);
        var swap = body.SceneObject.AddComponent<LowFidelityMaterialSwap>();
        configure(swap);
        body.SceneObject.SetActive(true);
        return (body, nozzle);
    }

    /// <summary>
    /// Call it after the stage is made and before the pump wakes. The table is reached through
    /// _pInstance, so it is given its type's name and held by a reference component in the scene.
    /// Rows may be null, to test how the table copes.
    /// </summary>
    static void UseLookUp(params LowFidelityMaterialLookUp.Row?[] rows)
    {
        var lookUp = new LowFidelityMaterialLookUp { Name = nameof(LowFidelityMaterialLookUp), _rows = rows! };
        var holder = new SceneObject("References").AddComponent<KeltraScriptableObjectReference>();
        holder._scriptableObjects = [lookUp];
    }

    static LowFidelityMaterialLookUp.Row Row(Material? normal, Material? lowFi) => new() { _normalMaterial = normal, _loFiMaterial = lowFi };

    /// <summary>
    /// The rule's wording drives the set-up: a name starting with "fixed" sets a low-fidelity
    /// material, and one ending in "chrome" limits the swap to Chrome. For "fixed for chrome" the
    /// Paint body does not match and stays, while the Chrome nozzle becomes FlatPaint.
    /// </summary>
    public static TheoryData<string, bool, string, string> SwapRules => new()
    {
        // rule                 children  body         nozzle
        { "fixed",              false,    "FlatPaint", "Chrome" },
        { "fixed",              true,     "FlatPaint", "FlatPaint" },
        { "fixed for chrome",   true,     "Paint",     "FlatPaint" },
        { "look-up",            true,     "FlatPaint", "FlatChrome" },
        { "look-up for chrome", true,     "Paint",     "FlatChrome" },
    };

    [Theory]
    [MemberData(nameof(SwapRules))]
    public void In_low_fidelity_each_swap_rule_changes_the_materials_it_names(string rule, bool children, string body, string nozzle)
    {
        using var stage = FidelityStage.Slow();
        // Present for the fixed rules too. The nozzle then turns FlatPaint and not the table's
        // FlatChrome, so a fixed material goes before the table.
        UseLookUp(Row(Paint, FlatPaint), Row(Chrome, FlatChrome));

        var pump = Pump(swap =>
        {
            swap._affectChildren = children;
            swap._lowFiMaterial = rule.StartsWith("fixed") ? FlatPaint : null;
            swap._specificNormalMaterial = rule.EndsWith("chrome") ? Chrome : null;
        });

        Assert.Equal(body, pump.Body.Material!.Name);
        Assert.Equal(nozzle, pump.Nozzle.Material!.Name);
    }

    [Fact]
    public void In_normal_fidelity_no_material_changes()
    {
        using var stage = FidelityStage.Fast();
        // The same set-up turns both parts into FlatPaint on a slow machine, so only the fidelity
        // holds it back here.
        var pump = Pump(swap =>
        {
            swap._lowFiMaterial = FlatPaint;
            swap._affectChildren = true;
        });
        Assert.Same(Paint, pump.Body.Material);
        Assert.Same(Chrome, pump.Nozzle.Material);
    }

    [Fact]
    public void The_look_up_keeps_the_first_of_two_rows_for_one_material_and_a_material_it_lacks_stays()
    {
        using var stage = FidelityStage.Slow();
        // The second Paint row must not replace the first, and neither the null row nor the row
        // without a normal material may break the table. Chrome has no row.
        UseLookUp(Row(Paint, FlatPaint), Row(Paint, FlatChrome), null, Row(null, FlatChrome));

        var pump = Pump(swap => swap._affectChildren = true);

        Assert.Same(FlatPaint, pump.Body.Material);
        Assert.Same(Chrome, pump.Nozzle.Material);
        // One warning in all, although two renderers asked the table for a material.
        Assert.Single(stage.Boot.Log.Warnings, w => w.StartsWith(LowFidelityMaterialLookUp.LOG_TAG));
        // The slow search has to agree with the normal look-up on which of the two rows wins.
        Assert.Same(FlatPaint, LowFidelityMaterialLookUp._pInstance.GetLoFiMaterial_Slow(Paint));
        Assert.Null(LowFidelityMaterialLookUp._pInstance.GetLowFidelityMaterial(null));
    }

    [Fact]
    public void A_look_up_without_rows_counts_as_empty()
    {
        using var stage = FidelityStage.Slow();
        UseLookUp();
        LowFidelityMaterialLookUp._pInstance._rows = null;
        // Init has to run again, as the table was set up from an empty array before the rows
        // became null.
        LowFidelityMaterialLookUp._pInstance.Init();

        Assert.Null(LowFidelityMaterialLookUp._pInstance.GetLowFidelityMaterial(Paint));
        Assert.Null(LowFidelityMaterialLookUp._pInstance.GetLoFiMaterial_Slow(Paint));
    }

    /// <summary>
    /// In the first row the object goes inactive but the sign's own Enabled flag stays true. In the
    /// second the sign is switched off and the object stays active. The third, on a fast machine,
    /// changes nothing even though no component is listed.
    /// </summary>
    [Theory]
    //          slow   listed  active  sign on
    [InlineData(true,  false,  false,  true)]
    [InlineData(true,  true,   true,   false)]
    [InlineData(false, false,  true,   true)]
    public void Deactivate_on_low_fidelity_switches_off_the_listed_components_or_else_its_whole_object(
        bool slow, bool listSign, bool objectActive, bool signEnabled)
    {
        using var stage = slow ? FidelityStage.Slow() : FidelityStage.Fast();
        var canopy = new SceneObject("Canopy");
        canopy.SetActive(false);
        var sign = canopy.AddComponent<MeshRenderer>();
        var deactivate = canopy.AddComponent<DeactivateOnLowFidelity>();
        // The null entry stands among the listed components to show that it is skipped.
        if (listSign) deactivate._components = [sign, null];
        canopy.SetActive(true);

        Assert.Equal(objectActive, canopy.ActiveSelf);
        Assert.Equal(signEnabled, sign.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cheaper_object_takes_the_place_of_the_normal_one_in_low_fidelity_only(bool slow)
    {
        using var stage = slow ? FidelityStage.Slow() : FidelityStage.Fast();
        var station = new SceneObject("Station");
        station.SetActive(false);
        var detailed = new SceneObject("Detailed", station.Transform);
        var simple = new SceneObject("Simple", station.Transform);
        // Both children start in their normal-fidelity state, detailed on and simple off, so the
        // fast case expects no change and the slow case expects both flags turned round.
        simple.SetActive(false);
        var swap = station.AddComponent<SwapGameObjectOnLowFidelity>();
        swap.originalGO = detailed;
        swap.lowFiGO = simple;
        station.SetActive(true);

        Assert.Equal(!slow, detailed.ActiveSelf);
        Assert.Equal(slow, simple.ActiveSelf);
    }
}
