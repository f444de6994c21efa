namespace Game.Data;

/// <summary>
/// The stat identifiers that are states (an effect on them has no amount); their names are
/// <c>Stats.idTostring[0, id]</c>.
/// </summary>
public static class State
{
    /// <summary>凍結: cannot act, always hit and always hit critically.</summary>
    public const int Frozen = 30;
    /// <summary>睡眠: cannot act, recovers a little each second.</summary>
    public const int Asleep = 31;
    /// <summary>全行動封印.</summary>
    public const int AllActionsSealed = 32;
    /// <summary>通常攻撃封印.</summary>
    public const int NormalAttackSealed = 33;
    /// <summary>スキル封印.</summary>
    public const int SkillsSealed = 34;
    /// <summary>毒: loses hit points each second.</summary>
    public const int Poisoned = 35;
    /// <summary>混乱: active skills may pick the wrong side.</summary>
    public const int Confused = 36;
    /// <summary>ターゲット反転: active skills aim at the other side.</summary>
    public const int TargetReversed = 37;
    /// <summary>ダメージ反転: damage heals and healing hurts.</summary>
    public const int DamageReversed = 38;
    /// <summary>無敵状態: shielded from harmful uses.</summary>
    public const int Invincible = 39;
    /// <summary>通常攻撃拡散変化.</summary>
    public const int NormalAttackSpread = 40;

    public const int First = Frozen;
    /// <summary>The last of the harmful states (30-37): resisted, blocked by full immunity, counted as suffering.</summary>
    public const int LastHarmful = TargetReversed;
    public const int Last = NormalAttackSpread;
}
