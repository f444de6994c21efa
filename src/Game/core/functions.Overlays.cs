using System.Numerics;
using Game.Runtime;

namespace Game.Core;

public partial class functions
{
    private Dictionary<int, float>? _parking;
    private Node?[] _overlays = [];

    /// <summary>The layout hands over overlay panel N ("ovl1", "ovl2", ...); returns the panel.</summary>
    public Node BindOverlay(int n, Node panel)
    {
        if (n >= _overlays.Length) Array.Resize(ref _overlays, n + 1);
        _overlays[n] = panel;
        return panel;
    }

    /// <summary>The overlays the layout handed over, by number.</summary>
    public IEnumerable<(int Number, Node Panel)> BoundOverlays()
    {
        for (int n = 0; n < _overlays.Length; n++)
            if (_overlays[n] is { } o) yield return (n, o);
    }

    /// <summary>
    /// Overlay panel N of this screen: the one its layout handed over, else one added later under its fixed
    /// name; null when the screen has none of that number (the battles share operations for overlays only
    /// one of their scenes has).
    /// </summary>
    protected Node? Overlay(int n) => (n >= 0 && n < _overlays.Length ? _overlays[n] : null) ?? FindElement("ovl" + n);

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
