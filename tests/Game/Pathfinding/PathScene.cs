using System.Numerics;
using AmbitPathfinding;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.Pathfinding;

/// <summary>
/// A headless scene with one path-finder object (Grid, Pathfinding, PathRequestManager), node radius 0.5
/// so a node is one unit wide. Maps are drawn top row first (highest grid y): '.' walkable, '#' blocked,
/// a digit a walkable node with that penalty, any letter a walkable marked node.
/// </summary>
sealed class PathScene : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly SceneObject Root;
    public readonly Grid Grid;
    public readonly AmbitPathfinding.Pathfinding Pathfinding;
    public readonly PathRequestManager Manager;
    readonly Dictionary<char, (int X, int Y)> _marks = new();

    /// <param name="placeColliders">Runs after the engine reset and before the grid's creation scan.</param>
    public PathScene(int sizeX, int sizeY, Vector3 centre = default, Action<Grid>? configure = null, Action? placeColliders = null)
    {
        Host = new HeadlessHost(1f / 60f, 1);
        placeColliders?.Invoke();
        Root = new SceneObject("Pathfinder");
        Root.SetActive(false);
        Root.Transform.Position = centre;
        Grid = Root.AddComponent<Grid>();
        Grid._gridWorldSize = new Vector2(sizeX, sizeY);
        Grid._nodeRadius = 0.5f;
        configure?.Invoke(Grid);
        Pathfinding = Root.AddComponent<AmbitPathfinding.Pathfinding>();
        Manager = Root.AddComponent<PathRequestManager>();
        Root.SetActive(true);
    }

    public static PathScene FromMap(params string[] rows) => FromMap(default, rows);

    public static PathScene FromMap(Vector3 centre, params string[] rows)
    {
        var scene = new PathScene(rows[0].Length, rows.Length, centre);
        scene.Load(rows);
        return scene;
    }

    public void Load(params string[] rows)
    {
        int sizeX = rows[0].Length, sizeY = rows.Length;
        var walkable = new bool[sizeX, sizeY];
        var penalties = new int[sizeX, sizeY];
        _marks.Clear();
        for (int row = 0; row < sizeY; row++)
        {
            int y = sizeY - 1 - row;
            for (int x = 0; x < sizeX; x++)
            {
                char c = rows[row][x];
                walkable[x, y] = c != '#';
                if (char.IsDigit(c)) penalties[x, y] = c - '0';
                if (char.IsLetter(c)) _marks[c] = (x, y);
            }
        }
        Grid.SetNodes(walkable, penalties);
    }

    public (int X, int Y) Mark(char c) => _marks[c];

    public Vector3 At(int x, int y) => Grid.NodeAt(x, y)._worldPosition;

    public Vector3 At(char mark) => At(Mark(mark).X, Mark(mark).Y);

    public PathResult FindNow(Vector3 from, Vector3 to)
    {
        PathResult result = default;
        Pathfinding.FindPath(new PathRequest(from, to, null), r => result = r);
        return result;
    }

    /// <summary>
    /// Runs frames until the condition holds. Headless, searches run inline at the start of a frame; on a
    /// background worker they take real time, so the limit is a generous safety net, not a timing.
    /// </summary>
    public bool RunUntil(Func<bool> condition) => RunUntil(Host, condition);

    public static bool RunUntil(HeadlessHost host, Func<bool> condition)
    {
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) return false;
            host.Step();
            Thread.Yield();
        }
        return true;
    }

    public void Dispose() => Host.Dispose();
}
