/*
 * Drives a fighter's sprite by offsetting it from a home position and letting Update bring it
 * back. Start records that home, so the node must already stand in its slot and party must be set
 * by then. Attack and Death only begin a motion; Update carries both on independently, x for the
 * lunge and y for the fall.
 */
using System.Numerics;
using Game.Runtime;

namespace Game.Battle;

/// <summary>
/// A fighter's sprite in its slot: lunges when it acts, jumps and falls when it is defeated, and takes the
/// size and tint of its rank. Motions run on elapsed time.
/// </summary>
public sealed class BattleSprite : Component
{
    public float _x, _y;
    /// <summary>Lunge under way; fall under way.</summary>
    public bool flg, flg2;
    public SpriteRenderer? spRenderer;
    /// <summary>Party side: lunges toward +x.</summary>
    public bool party;
    private bool _lungeNext;

    protected override void Awake()
    {
        spRenderer = Node.GetComponent<SpriteRenderer>();
    }

    protected override void Start()
    {
        _x = Node.LocalPosition.X;
        _y = Node.LocalPosition.Y;
        // Overwrites size and tint, so a Big call made before Start is lost on the enemy side.
        if (!party)
        {
            Node.LocalScale = Scale(75);
            Tint(0.5f, 0.5f, 0.5f, 1);
        }
    }

    private static Vector3 Scale(float s) => new(s / 100, s / 100, 1);

    private void Tint(float r, float g, float b, float a)
    {
        if (spRenderer != null) spRenderer.Color = new Color(r, g, b, a);
    }

    public void Show(Sprite? sprite)
    {
        if (spRenderer != null) spRenderer.Sprite = sprite;
    }

    public void SetAlpha(float a)
    {
        if (spRenderer == null) return;
        var c = spRenderer.Color;
        spRenderer.Color = new Color(c.R, c.G, c.B, a);
    }

    /// <summary>Makes the sprite fully opaque.</summary>
    public void ShowEnemy() => SetAlpha(1);

    /// <summary>
    /// Ranks outside 1-3 get the same 75% size and grey that Start gives.
    /// </summary>
    public void Big(int rank)
    {
        (float s, float r, float g, float b) = rank switch
        {
            1 => (90f, 0.6f, 0.6f, 0.5f),
            2 => (100f, 0.5f, 0.5f, 0.5f),
            3 => (120f, 0.65f, 0.65f, 0.55f),
            _ => (75f, 0.5f, 0.5f, 0.5f),
        };
        Node.LocalScale = Scale(s);
        Tint(r, g, b, 1);
    }

    public void Attack() => _lungeNext = true;

    public void Death()
    {
        flg2 = true;
        var p = Node.LocalPosition;
        // Measured from home, not the current height, so a repeated call restarts the fall instead
        // of stacking.
        Node.LocalPosition = new Vector3(p.X, _y + 120, p.Z);
    }

    protected override void Update()
    {
        var p = Node.LocalPosition;
        float dt = Time.DeltaTime;
        if (_lungeNext)
        {
            _lungeNext = false;
            flg = true;
            // The return starts next frame, so the full 20-unit offset is drawn once.
            p.X = _x + (party ? 20 : -20);
        }
        else if (flg)
        {
            float step = 150 * dt;
            if (party) p.X -= step;
            else p.X += step;
            // Clamps overshoot: at dt 0.1 the offset goes 20, 5, then -10, which becomes 0.
            if (party ? p.X <= _x : p.X >= _x)
            {
                p.X = _x;
                flg = false;
            }
        }
        if (p.Y > _y)
        {
            // From 120 up, landing takes about 0.08 seconds.
            p.Y -= 1500 * dt;
            if (p.Y <= _y)
            {
                p.Y = _y;
                flg2 = false;
            }
        }
        Node.LocalPosition = p;
    }
}
