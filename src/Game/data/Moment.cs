namespace Game.Data;

/// <summary>
/// The moments at which the skill engine, the battle loop and the results ask the special rules
/// (<c>irregularskill</c>'s first argument). "True" says what a true answer means.
/// </summary>
public static class Moment
{
    /// <summary>A target was hit and the amount applied; reactions of the hit target (answer ignored).</summary>
    public const int AfterHit = 1;
    /// <summary>All targets of a firing are done; cooldown rules (answer ignored).</summary>
    public const int AfterTargets = 2;
    /// <summary>A revival skill fires over the fallen allies; the rules revive (answer ignored).</summary>
    public const int Revival = 3;
    /// <summary>A target is about to be processed. True: it gets nothing from the generic path.</summary>
    public const int BeforeTarget = 4;
    /// <summary>The hit roll failed. True: the attack hits anyway.</summary>
    public const int SureHit = 5;
    /// <summary>A fighter's hit points ran out (set to 1 for the question). True: it does not die.</summary>
    public const int Fallen = 6;
    /// <summary>A state failed its resistance roll. True: the target resists (also the answer when no rule speaks).</summary>
    public const int Resistance = 7;
    /// <summary>The firing placed its effect; computed effects and follow-ups (answer ignored).</summary>
    public const int AfterEffects = 8;
    /// <summary>Targeting: a single-target attack on an own-side slot turns on the other side.</summary>
    public const int ReflectedFriendlyFire = 9;
    /// <summary>Before a firing acts. True: the skill does not fire (a rule may have acted instead).</summary>
    public const int Veto = 10;
    /// <summary>The very end of every firing (answer ignored).</summary>
    public const int FiringEnd = 11;
    /// <summary>Per hit target. True: a damaging amount becomes -1.</summary>
    public const int DamageToOne = 12;
    /// <summary>Per hit target. True: the damage is capped by skill 219.</summary>
    public const int DamageCap = 13;
    /// <summary>The attack missed; counters (answer ignored).</summary>
    public const int Missed = 14;
    /// <summary>Per hit target. True: the healing is stolen.</summary>
    public const int HealingTheft = 15;
    /// <summary>Targeting: taunts and the player's lock-on draw a single-target attack.</summary>
    public const int Taunt = 16;
    /// <summary>Per-second tick, per fighter. True: it takes a twentieth of its maximum (skill 237's owner).</summary>
    public const int ContinuousDamage = 17;
    /// <summary>Once per second of battle: the periodic strike (answer ignored).</summary>
    public const int PeriodicStrike = 18;
    /// <summary>An enemy appeared or was revived (answer ignored).</summary>
    public const int EnemyEntered = 19;
    /// <summary>Per hit target. True: the hit cannot bring the target below 1 hit point.</summary>
    public const int NonLethal = 20;
    /// <summary>Targeting: an area attack on the side of a guardian is drawn onto it alone.</summary>
    public const int AreaToSingle = 21;
    /// <summary>An enemy was defeated. True: one more drop.</summary>
    public const int ExtraDrop = 22;
    /// <summary>Per-second tick, per fighter. True: it takes a fifteenth of its maximum and the screen shakes (skill 238's owner).</summary>
    public const int HeavyContinuousDamage = 23;
    /// <summary>Per hit target. True: a protector takes the damage.</summary>
    public const int Protector = 24;
    /// <summary>Per HP target. True: attack and defence are swapped.</summary>
    public const int SwapAttackDefence = 25;
    /// <summary>A fallen fighter waits as a soul. True: the soul vanishes (normal stages) / the revival fails (versus).</summary>
    public const int SoulVanishes = 26;
    /// <summary>Parameters are computed. True: equipped items give nothing.</summary>
    public const int EquipmentSuppressed = 27;
    /// <summary>Per-second tick, per fighter. True: it takes damage growing with the level of skill 284's owner.</summary>
    public const int LevelledContinuousDamage = 28;
    /// <summary>Per hit target. True: fixed damage from the user's base attack (skill 324).</summary>
    public const int FixedDamage = 29;
    /// <summary>Targeting: the user's attack turns into an attack on the whole other side.</summary>
    public const int AreaConversion = 30;

    /// <summary>The highest moment; any other number answers false.</summary>
    public const int Last = AreaConversion;
}
