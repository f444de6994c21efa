using System.Numerics;
using Game.Runtime;

namespace Game.Core;

public partial class functions
{
    private Dictionary<int, float>? _parking;

    /// <summary>Overlay panel N of this screen ("ovl1", "ovl2", ...).</summary>
    protected Node? Overlay(int n) => FindElement("ovl" + n);

    /// <summary>Parks overlay N at another height than 800 x N (a screen sets this in its start-up).</summary>
    protected void SetOverlayParking(int n, float height) => (_parking ??= [])[n] = height;

    public Vector3 OverlayParking(int n) => new(0, _parking != null && _parking.TryGetValue(n, out var h) ? h : 800f * n, 0);

    /// <summary>Moves overlay N over the screen. Only its position changes.</summary>
    public virtual void showov(int n)
    {
        var o = Overlay(n);
        if (o != null) o.LocalPosition = Vector3.Zero;
    }

    /// <summary>Moves overlay N back to its parking place outside the screen.</summary>
    public virtual void hideov(int n)
    {
        var o = Overlay(n);
        if (o != null) o.LocalPosition = OverlayParking(n);
    }

    /// <summary>True while overlay N is over the screen.</summary>
    public bool IsOverlayShown(int n) => Overlay(n)?.LocalPosition == Vector3.Zero;
}
