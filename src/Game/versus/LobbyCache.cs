namespace Game.Versus;

/// <summary>
/// The lobby's server data. Process-wide: they survive scene changes, so the lobby shows the last answers at
/// once and reloads only after the home screen or a versus battle has cleared them.
/// </summary>
public static class LobbyCache
{
    /// <summary>Fields of the cleared records.</summary>
    public const int EmptyLength = 13;

    /// <summary>The last user record, split at ":"; loaded when element 0 is not empty.</summary>
    public static string[] getvalues { get => Core.ProcessState.Current.getvalues; set => Core.ProcessState.Current.getvalues = value; }

    /// <summary>The last defence record, split at ":".</summary>
    public static string[] getvaluesd { get => Core.ProcessState.Current.getvaluesd; set => Core.ProcessState.Current.getvaluesd = value; }

    /// <summary>The last opponent list, unsplit.</summary>
    public static string rankingstr { get => Core.ProcessState.Current.rankingstr; set => Core.ProcessState.Current.rankingstr = value; }

    public static bool isloaded => getvalues.Length > 0 && getvalues[0].Length > 0;

    /// <summary>Forgets the user record and the opponent list so the lobby asks again; the defence record stays.</summary>
    public static void clear()
    {
        getvalues = Empty();
        rankingstr = "";
    }

    /// <summary>Back to the start-up state, defence record included (tests, a new player).</summary>
    public static void reset()
    {
        clear();
        getvaluesd = Empty();
    }

    /// <summary>Keeps what a classified lobby answer carries for the caches; a failure changes nothing.</summary>
    public static void store(ServerAnswer answer)
    {
        switch (answer.Kind)
        {
            case AnswerKind.UserRecord: getvalues = answer.Fields; break;
            case AnswerKind.DefenceRecord: getvaluesd = answer.Fields; break;
            case AnswerKind.Ranking: rankingstr = answer.Text; break;
        }
    }

    internal static string[] Empty() => Enumerable.Repeat("", EmptyLength).ToArray();
}
