/*
 * Follows how a settings singleton backed by a data asset gets its instance: from a JSON file
 * named after the class, else from the assets listed on an object reference in the scene, else as
 * a new default instance with a warning. MixerSettings counts its initialisations, so each route
 * can be shown to initialise once. Each test has a temporary asset folder of its own, made the
 * asset root in the constructor and removed in Dispose.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Boot;

public sealed class MixerSettings : KeltraScriptableSingleton<MixerSettings>
{
    public float _masterVolume = 1f;

    /// <summary>
    /// Kept out of the serialised data so that the count reflects calls to Initialise alone.
    /// </summary>
    [NonSerialized] public int Initialisations;

    protected override void Initialise() => Initialisations++;
}

public sealed class ScriptableSingletonTests : IDisposable
{
    readonly BootHost _boot = new();
    readonly string _assets = Path.Combine(Path.GetTempPath(), "forecourt-tests", "assets-" + Guid.NewGuid().ToString("N"));

    public ScriptableSingletonTests()
    {
        Directory.CreateDirectory(_assets);
        Assets.Root = _assets;
    }

    public void Dispose()
    {
        // Cleared before the folder is deleted, so the asset root does not point at a path that is
        // gone.
        Assets.Root = null;
        _boot.Dispose();
        Directory.Delete(_assets, recursive: true);
    }

    /// <summary>A scene whose object reference lists the given assets.</summary>
    KeltraScriptableObjectReference LoadReference(params DataAsset[] assets)
    {
        KeltraScriptableObjectReference reference = null!;
        _boot.Load(_ =>
        {
            reference = new SceneObject("References").AddComponent<KeltraScriptableObjectReference>();
            reference._scriptableObjects = assets;
            // Lets a test destroy the reference and load another one, as the last test does.
            reference._allowBeingDestroyed = true;
        });
        return reference;
    }

    [Fact]
    public void The_asset_named_after_the_class_is_loaded_once_and_initialised_once()
    {
        File.WriteAllText(Path.Combine(_assets, "MixerSettings.json"), """{ "_masterVolume": 0.25 }""");

        var settings = MixerSettings._pInstance;

        Assert.Equal(0.25f, settings._masterVolume);
        Assert.Same(settings, MixerSettings._pInstance);
        Assert.Equal(1, settings.Initialisations);
        Assert.True(MixerSettings._pExists);
    }

    [Fact]
    public void An_asset_that_cannot_be_loaded_by_name_is_found_in_the_object_reference()
    {
        var listed = new MixerSettings { _masterVolume = 0.5f };
        // An asset of another type comes first, so the search has to go by type and cannot just
        // take the first entry.
        LoadReference(new Other(), listed);

        Assert.Same(listed, MixerSettings._pInstance);
        Assert.Equal(1, listed.Initialisations);
        Assert.Empty(_boot.Log.Warnings);
    }

    [Fact]
    public void A_missing_asset_is_reported_and_replaced_by_an_empty_initialised_one()
    {
        Assert.False(MixerSettings._pExists);

        var settings = MixerSettings._pInstance;

        // No file was read, so the field initialiser supplies the 1.
        Assert.Equal(1f, settings._masterVolume);
        Assert.Equal(1, settings.Initialisations);
        Assert.Equal(["KeltraScriptableSingleton instance of type [MixerSettings] couldn't be found. Does it exist? "
            + "Is it in a assets folder, or has it been added to the KeltraScriptableObjectReference?"], _boot.Log.Warnings);
    }

    sealed class Other : DataAsset;

    [Fact]
    public void The_reference_hands_its_list_over_once_and_a_new_reference_is_asked_after_the_old_one_goes()
    {
        var first = new Other();
        var reference = LoadReference(first);

        // The first look-up takes the list off the component, which leaves its field null.
        Assert.Same(first, KeltraScriptableObjectReference.GetScriptableObject<Other>());
        Assert.Null(reference._scriptableObjects);
        Assert.Empty(KeltraScriptableObjectReference.GetAllScriptableObjects());

        EngineObject.Destroy(reference.SceneObject);
        _boot.Host.Step();
        var second = new Other();
        LoadReference(second);

        Assert.Same(second, KeltraScriptableObjectReference.GetScriptableObject<Other>());
    }
}
