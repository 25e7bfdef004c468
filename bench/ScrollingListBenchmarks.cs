using System.Numerics;
using BenchmarkDotNet.Attributes;
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Bench;

/// <summary>
/// A vertical pooled list of 10,000 rows scrolled by 37 pixels a frame, from top to bottom and round again:
/// rows leave the window and come in every few frames, each filled by the owner. Once the pool has made its
/// copies, a frame should allocate nothing, whether the rows hold only an image or also a text.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ScrollingListBenchmarks
{
    const int Rows = 10_000;

    sealed class Owner(bool withText) : ScrollingPooledListBase.IOwner
    {
        // The row texts are made once: filling a row picks one, as a screen would show data it already has.
        readonly string[] _labels = withText ? Enumerable.Range(0, Rows).Select(i => "Pump " + i + " <#FFCC00FF>$" + i * 25 + "</color>").ToArray() : [];
        static readonly Color[] Shades = [new(0.9f, 0.9f, 0.9f), new(0.8f, 0.85f, 0.9f)];

        public int _pElementCount => Rows;

        public void InitialiseElementUI(SceneObject elementUI, int elementIdx)
        {
            elementUI.GetComponent<Image>()!.Color = Shades[elementIdx & 1];
            if (withText) elementUI.GetComponentInChildren<Text>()!.Value = _labels[elementIdx];
        }

        public void UninitialiseElementUI(SceneObject elementUI, int elementIdx) { }
    }

    [Params(false, true)]
    public bool WithText;

    HeadlessHost _host = null!;
    RectTransform _content = null!;
    readonly List<UiDrawItem> _items = new();
    float _offset;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f);
        Screen.SetSize(1280, 720);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var holder = new SceneObject("List", canvas.Transform);
        holder.SetActive(false);
        var rt = holder.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(400, 600);
        var row = new SceneObject("Row");
        row.SetActive(false);
        row.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 56);
        row.AddComponent<Image>();
        if (WithText) new SceneObject("Label", row.Transform).AddComponent<Text>().Alignment = TextAnchor.MiddleLeft;
        var list = holder.AddComponent<VerticalScrollingPooledList>();
        list._owner = new Owner(WithText);
        list._listElementUIPrefab = row;
        list._listElementUIPoolSize = 16;
        list._listElementSpacing = 4;
        list._listElementAllocPadding = 2;
        holder.SetActive(true);
        _content = list._pScrollRect!.Content!;
        // A full pass wakes every pooled copy and grows every list the frame uses.
        for (int i = 0; i < 200; i++) Frame();
    }

    [Benchmark]
    public int Frame()
    {
        _offset += 37f;
        if (_offset > Rows * 60f - 600f) _offset = 0f;
        _content.AnchoredPosition = new Vector2(0f, _offset);
        _host.Step();
        UiDrawList.Collect(_items);
        return _items.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
