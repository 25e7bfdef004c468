namespace Forecourt.Engine;

/// <summary>
/// A component that draws developer overlays: while it is enabled and started, <see cref="OnGUI"/> runs once
/// per frame in the GUI pass (see <see cref="Gui"/>), in the order the components were enabled.
/// </summary>
public interface IGuiDrawer
{
    void OnGUI();

    /// <summary>
    /// A drawer that covers the others (a full-screen developer menu): it runs before them, so its controls take
    /// the pointer first, and what it draws is shown over theirs.
    /// </summary>
    bool DrawsOnTop => false;
}
