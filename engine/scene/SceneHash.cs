using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// A hash of where everything in the loaded scenes is: each object's name, activity and local transform, in
/// hierarchy order. Two runs of the same session that end with the same hash placed everything alike. UI
/// rectangles are left out: their sizes follow the fonts of the platform that measured the text.
/// </summary>
public static class SceneHash
{
    public static ulong OfLoadedScenes()
    {
        ulong hash = 14695981039346656037UL;
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.RootObjects)
                Add(root.Transform, ref hash);
        return hash;
    }

    static void Add(Transform t, ref ulong hash)
    {
        var obj = t.SceneObject;
        if (obj.GetComponent<RectTransform>() is not null) return;
        foreach (char c in obj.Name) Mix(ref hash, c);
        Mix(ref hash, obj.ActiveSelf ? 1u : 0u);
        Mix(ref hash, t.LocalPosition);
        var r = t.LocalRotation;
        Mix(ref hash, new Vector3(r.X, r.Y, r.Z));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(r.W));
        Mix(ref hash, t.LocalScale);
        for (int i = 0; i < t.ChildCount; i++) Add(t.GetChild(i), ref hash);
    }

    static void Mix(ref ulong hash, Vector3 v)
    {
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.X));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.Y));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.Z));
    }

    static void Mix(ref ulong hash, uint value)
    {
        hash ^= value;
        hash *= 1099511628211UL;
    }
}
