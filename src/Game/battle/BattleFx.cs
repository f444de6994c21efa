using System.Numerics;
using Game.Art;
using Game.Runtime;

namespace Game.Battle;

/// <summary>
/// Floating numbers and effect pictures of a battle. Both are kept in pools and reused, so a long battle
/// does not build and drop thousands of nodes.
/// </summary>
public sealed class BattleFx
{
    private readonly Node _numbers, _effects;
    private readonly Stack<FloatingNumber> _freeNumbers = new();
    private readonly Stack<EffectMotion>?[] _freeEffects = new Stack<EffectMotion>?[7];
    private readonly Node?[] _templates = new Node?[7];
    private readonly List<FloatingNumber> _allNumbers = [];
    private readonly List<EffectMotion>?[] _allEffects = new List<EffectMotion>?[7];

    /// <summary>At most this many numbers and effects at once; beyond it the oldest is reused.</summary>
    public const int MaxNumbers = 96, MaxEffects = 48;

    /// <summary>Effects draw over every fighter.</summary>
    public const int EffectOrder = 1000;

    /// <summary>Colours and sizes of the six number templates (damage, recovery, two second styles, miss, level up).</summary>
    public static readonly (Color color, int size)[] Styles =
    [
        (Color.White, 30), (new Color(1f, 1f, 1f), 30), (new Color(0.4f, 1f, 0.5f), 30), (new Color(1f, 0.6f, 0.1f), 46),
        (new Color(0.75f, 1f, 0.6f), 40), (new Color(0.8f, 0.8f, 0.8f), 28), (new Color(1f, 0.95f, 0.3f), 44),
    ];

    /// <param name="templates">The six number templates at indexes 1-6.</param>
    public BattleFx(Node numbers, Node effects, Node?[] templates)
    {
        _numbers = numbers;
        _effects = effects;
        for (int t = 1; t <= 6; t++) _templates[t] = templates[t];
    }

    public int LiveNumbers { get; private set; }

    public void Number(float x, float y, string text, int template)
    {
        var n = _freeNumbers.Count > 0 ? _freeNumbers.Pop() : _allNumbers.Count >= MaxNumbers ? Oldest(_allNumbers) : NewNumber();
        if (n.Node.ActiveSelf) LiveNumbers--;
        var style = Styles[Math.Clamp(template, 1, 6)];
        var tpl = _templates[Math.Clamp(template, 1, 6)]?.GetComponent<Text>();
        n.text.Color = tpl?.Color ?? style.color;
        n.text.FontSize = tpl?.FontSize ?? style.size;
        n.text.Value = text;
        n.template = template;
        n.Node.LocalPosition = Spread(n, x, y, template);
        n.originX = x;
        n.originY = y;
        n.t = 0;
        // Newest on top: a critical heal's front text must cover its rim.
        n.Node.SetAsLastSibling();
        n.Node.SetActive(true);
        LiveNumbers++;
    }

    /// <summary>Numbers younger than this that started on the same spot push a new one aside.</summary>
    public const int SpreadFrames = 24;

    /// <summary>Where the k-th of several numbers landing together on one spot goes, relative to the spot (cycling).</summary>
    public static readonly Vector2[] SpreadSteps = [new(0, 0), new(40, 28), new(-40, 56), new(0, 84)];

    // Several hits on one fighter at once would print their numbers over each other: later ones fan out up
    // and to the sides. A critical heal's front text stays on its rim, made just before it on the same spot.
    private Vector3 Spread(FloatingNumber n, float x, float y, int template)
    {
        int k = 0;
        foreach (var o in _allNumbers)
        {
            if (o == n || !o.Node.ActiveSelf || o.t > SpreadFrames || o.front) continue;
            if (MathF.Abs(o.originX - x) > 1 || MathF.Abs(o.originY - y) > 1) continue;
            if (template == 4 && o.template == 3 && o.t == 0)
            {
                n.front = true;
                return o.Node.LocalPosition;
            }
            k++;
        }
        n.front = false;
        var step = SpreadSteps[k % SpreadSteps.Length];
        return new Vector3(x + step.X, y + step.Y, 0);
    }

    private FloatingNumber NewNumber()
    {
        var node = _numbers.AddChild("number", default, new Vector2(240, 50));
        var text = node.AddComponent(new Text { Outline = true, Bold = true, Wrap = false });
        var f = node.AddComponent(new FloatingNumber { text = text, owner = this });
        _allNumbers.Add(f);
        return f;
    }

    internal void Release(FloatingNumber n)
    {
        n.Node.SetActive(false);
        _freeNumbers.Push(n);
        LiveNumbers--;
    }

    /// <summary>Shows effect picture n at (x, y) with scale (sx, sy) in effect units; its behaviour animates it.</summary>
    public void Spawn(int number, float x, float y, float sx, float sy)
    {
        if (BattleArt.Effect(number, 0) == null) return;
        var kind = EffectArt.BehaviourOf(number);
        int b = (int)kind;
        var free = _freeEffects[b] ??= new Stack<EffectMotion>();
        var all = _allEffects[b] ??= [];
        var e = free.Count > 0 ? free.Pop() : all.Count >= MaxEffects ? Oldest(all) : NewEffect(kind, all);
        e.Node.SetActive(true);
        e.Begin(number, x, y, sx, sy);
    }

    /// <summary>Effects on screen now.</summary>
    public IEnumerable<EffectMotion> LiveEffects()
    {
        foreach (var all in _allEffects)
            if (all != null)
                foreach (var e in all)
                    if (e.Node.ActiveSelf) yield return e;
    }

    private EffectMotion NewEffect(EffectBehaviour kind, List<EffectMotion> all)
    {
        var node = _effects.AddChild("effect", default, new Vector2(256, 256));
        var r = node.AddComponent(new SpriteRenderer { SortingOrder = EffectOrder });
        EffectMotion e = kind switch
        {
            EffectBehaviour.Stretch => new Effect2(),
            EffectBehaviour.Shrink => new Effect3(),
            EffectBehaviour.Spin => new Effect4(),
            EffectBehaviour.Fly => new Effect5(),
            EffectBehaviour.Flash => new Effect6(),
            _ => new Effect(),
        };
        e.renderer = r;
        e.owner = this;
        node.AddComponent(e);
        all.Add(e);
        return e;
    }

    private static T Oldest<T>(List<T> all) where T : PooledFx
    {
        T best = all[0];
        foreach (var x in all)
            if (x.t > best.t) best = x;
        return best;
    }

    internal void Release(EffectMotion e)
    {
        e.Node.SetActive(false);
        _freeEffects[(int)EffectArt.BehaviourOf(e.number)]!.Push(e);
    }
}

/// <summary>A pooled number or effect: its age in frames.</summary>
public abstract class PooledFx : Component
{
    public int t;
}

/// <summary>A number that rises, slows, sinks and goes after 0.7 s.</summary>
public sealed class FloatingNumber : PooledFx
{
    public Text text = null!;
    /// <summary>Template 1-6 the number was made from.</summary>
    public int template;
    /// <summary>The spot the number was asked for, before it was spread from others there.</summary>
    public float originX, originY;
    /// <summary>The front text of a critical heal, laid over its rim.</summary>
    public bool front;
    internal BattleFx owner = null!;

    protected override void Update()
    {
        t++;
        if (t % 2 == 0)
        {
            var p = Node.LocalPosition;
            Node.LocalPosition = new Vector3(p.X, p.Y + 12 * (0.3f - t / 100f), p.Z);
        }
        if (t >= 42) owner.Release(this);
    }
}

