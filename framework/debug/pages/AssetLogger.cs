/*
 * Flattens what the engine has loaded into rows of kind, name, count and bytes, and turns those
 * rows into text. TakeSnapshot gathers and sorts the rows, and ReportText relies on that order to
 * print one heading per kind. DiffText instead pairs the rows of two snapshots by kind and name.
 * The slots and the clock are the only state of an instance; the text methods are static and work
 * on whatever snapshots they are given.
 */
using System.Globalization;
using System.Text;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Snapshots of what is loaded: the cached data assets, the built templates, the audio clips with their sample
/// memory, the objects of each loaded scene and the components by type, with the managed heap's size. A
/// snapshot reads as a report; two read as their difference. Three numbered slots keep snapshots to compare
/// against later.
/// </summary>
public sealed class AssetLogger
{
    public const int SLOT_COUNT = 3;

    /// <summary>One thing loaded: its kind, its name, how many of it and the bytes it holds (0 when not known).</summary>
    public readonly record struct Entry(string Kind, string Name, int Count, long Bytes);

    /// <summary>
    /// Holds strings and numbers but no reference to the assets themselves, so keeping a snapshot
    /// does not keep anything it lists in memory.
    /// </summary>
    public sealed class Snapshot(DateTime time, long managedBytes, IReadOnlyList<Entry> entries)
    {
        public DateTime _pTime => time;
        public long _pManagedBytes => managedBytes;
        public IReadOnlyList<Entry> _pEntries => entries;

        /// <summary>Every loaded thing counted once (a scene's objects and a component type count one each).</summary>
        public int _pObjectCount
        {
            get
            {
                // Sums the counts, not the rows: two clips, a scene of 10 objects and a component
                // type found 12 times give 24.
                int n = 0;
                foreach (var e in entries) n += e.Count;
                return n;
            }
        }

        public string _pTimeStamp => time.ToString("dd-MM-yy HH:mm:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// These texts are headings, sort keys and half of the key a diff matches on. Sorted ordinally
    /// they put audio clips first, then components, data assets, scene objects and templates.
    /// </summary>
    public const string KIND_DATA = "Data assets";
    public const string KIND_TEMPLATE = "Templates";
    public const string KIND_AUDIO = "Audio clips";
    public const string KIND_SCENE = "Scene objects";
    public const string KIND_COMPONENT = "Components";

    readonly Snapshot?[] _slots = new Snapshot?[SLOT_COUNT];
    readonly Func<DateTime> _clock;

    public AssetLogger(Func<DateTime>? clock = null) => _clock = clock ?? (static () => DateTime.Now);

    public Snapshot TakeSnapshot()
    {
        var entries = new List<Entry>();
        foreach (var (name, type) in Assets.LoadedDataAssets) entries.Add(new Entry(KIND_DATA, name + " (" + type.Name + ")", 1, 0));
        foreach (var name in Assets.LoadedTemplateNames) entries.Add(new Entry(KIND_TEMPLATE, name, 1, 0));
        // Counts the sample array alone, at 4 bytes a sample: 48,000 samples make 192,000 bytes. A
        // clip without samples counts as 0, which the texts leave out.
        foreach (var clip in AudioClips.Loaded) entries.Add(new Entry(KIND_AUDIO, clip.Name, 1, (clip.Samples?.LongLength ?? 0) * sizeof(float)));
        // Shared by all scenes, so a component type gets one row with its total over every loaded
        // scene.
        var components = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var scene in SceneManager.LoadedScenes)
        {
            int objects = 0;
            foreach (var root in scene.RootObjects) objects += Count(root.Transform, components);
            entries.Add(new Entry(KIND_SCENE, scene.Name, objects, 0));
        }
        foreach (var (type, count) in components) entries.Add(new Entry(KIND_COMPONENT, type, count, 0));
        // Kind must stay the first sort key, because ReportText starts a new heading wherever the
        // kind changes.
        entries.Sort(static (a, b) => a.Kind != b.Kind ? string.CompareOrdinal(a.Kind, b.Kind) : string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));
        // Passing false reads the heap without waiting for a collection, so the figure can include
        // garbage not yet collected.
        return new Snapshot(_clock(), GC.GetTotalMemory(false), entries);
    }

    /// <summary>
    /// Returns the object itself plus all its descendants, and tallies their components on the way.
    /// A root with two children, one of which has a child, gives 4. Types are told apart by short
    /// name only, so equal names from different namespaces share a tally.
    /// </summary>
    static int Count(Transform t, Dictionary<string, int> components)
    {
        int n = 1;
        foreach (var c in t.SceneObject.Components)
        {
            string name = c.GetType().Name;
            components[name] = components.TryGetValue(name, out int k) ? k + 1 : 1;
        }
        foreach (var child in t.Children) n += Count(child, components);
        return n;
    }

    public void SaveSnapshot(int slot)
    {
        // The cast turns a negative slot into a huge number, so one comparison rejects both ends
        // of the range. A slot outside 0 to 2 is ignored; a valid one loses its earlier snapshot.
        if ((uint)slot < SLOT_COUNT) _slots[slot] = TakeSnapshot();
    }

    /// <summary>
    /// Slots count from 0 here, while the texts shown to the user count from 1. Null stands for an
    /// empty slot and for one out of range.
    /// </summary>
    public Snapshot? GetSnapshot(int slot) => (uint)slot < SLOT_COUNT ? _slots[slot] : null;

    /// <summary>The difference from the slot's snapshot to now, or null when the slot is empty.</summary>
    public string? DiffWithSnapshot(int slot) => GetSnapshot(slot) is { } saved ? DiffText(saved, TakeSnapshot(), "snapshot " + (slot + 1)) : null;

    public static string ReportText(Snapshot snapshot)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(c, $"Asset report {snapshot._pTimeStamp}").Append(KeltraDebugMenu.NEW_LINE);
        text.Append(c, $"Managed memory: {Megabytes(snapshot._pManagedBytes)}").Append(KeltraDebugMenu.NEW_LINE);
        // Null matches no kind, so the first row opens a heading too.
        string? kind = null;
        foreach (var e in snapshot._pEntries)
        {
            if (e.Kind != kind)
            {
                kind = e.Kind;
                // Counts rows, not objects: two scenes with 40 and 10 objects read "Scene objects
                // (2):", and each scene's own line tells its object count.
                int count = snapshot._pEntries.Count(x => x.Kind == kind);
                long bytes = snapshot._pEntries.Where(x => x.Kind == kind).Sum(static x => x.Bytes);
                text.Append(c, $"{kind} ({count}{(bytes > 0 ? ", " + Megabytes(bytes) : "")}):").Append(KeltraDebugMenu.NEW_LINE);
            }
            text.Append("  ").Append(Describe(e)).Append(KeltraDebugMenu.NEW_LINE);
        }
        return text.ToString();
    }

    public static string DiffText(Snapshot before, Snapshot after, string beforeName = "before")
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(c, $"Difference from {beforeName} ({before._pTimeStamp}) to now ({after._pTimeStamp})").Append(KeltraDebugMenu.NEW_LINE);
        // The sign is printed apart from the size, so a heap that shrank by 1.5 MB reads "-1.50
        // MB" and an unchanged one "+0.00 MB".
        long heap = after._pManagedBytes - before._pManagedBytes;
        text.Append(c, $"Managed memory: {(heap >= 0 ? "+" : "-")}{Megabytes(Math.Abs(heap))}").Append(KeltraDebugMenu.NEW_LINE);
        // Since rows pair up by kind and name, a renamed asset shows as one "+" line and one "-"
        // line.
        var old = before._pEntries.ToDictionary(static e => (e.Kind, e.Name));
        var now = after._pEntries.ToDictionary(static e => (e.Kind, e.Name));
        int changes = 0;
        foreach (var e in after._pEntries)
        {
            if (!old.TryGetValue((e.Kind, e.Name), out var was))
            {
                text.Append("+ ").Append(e.Kind).Append(": ").Append(Describe(e)).Append(KeltraDebugMenu.NEW_LINE);
                changes++;
            }
            else if (was.Count != e.Count || was.Bytes != e.Bytes)
            {
                text.Append(c, $"~ {e.Kind}: {e.Name} {was.Count} -> {e.Count}").Append(KeltraDebugMenu.NEW_LINE);
                changes++;
            }
        }
        // The first pass walks the newer rows and cannot meet what has gone, so a second pass over
        // the older rows finds it.
        foreach (var e in before._pEntries)
        {
            if (now.ContainsKey((e.Kind, e.Name))) continue;
            text.Append("- ").Append(e.Kind).Append(": ").Append(Describe(e)).Append(KeltraDebugMenu.NEW_LINE);
            changes++;
        }
        if (changes == 0) text.Append("No change in what is loaded.");
        return text.ToString();
    }

    static string Describe(in Entry e)
    {
        var c = CultureInfo.InvariantCulture;
        // Scenes and component types show their count even when it is 1, as in "Light x 1"; other
        // kinds show it only when it differs from 1.
        string count = e.Count != 1 || e.Kind is KIND_SCENE or KIND_COMPONENT ? string.Format(c, " x {0}", e.Count) : "";
        return e.Bytes > 0 ? string.Format(c, "{0}{1}  {2}", e.Name, count, Megabytes(e.Bytes)) : e.Name + count;
    }

    /// <summary>
    /// Uses 1,048,576 bytes to the megabyte, so 1,572,864 bytes read "1.50 MB" whatever the
    /// machine's language.
    /// </summary>
    static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.00", CultureInfo.InvariantCulture) + " MB";
}
