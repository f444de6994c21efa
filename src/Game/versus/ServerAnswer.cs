namespace Game.Versus;

/// <summary>What a lobby answer turned out to be.</summary>
public enum AnswerKind
{
    /// <summary>Transport error, foreign or malformed text: the lobby shows its failure overlay.</summary>
    Failure,
    /// <summary>The `lw` ranking list ("r:" ...).</summary>
    LwRanking,
    /// <summary>The opponent list ("f:" ...).</summary>
    Ranking,
    /// <summary>The history of booked duels ("h:" ...), read whole by <see cref="HistoryList"/>.</summary>
    History,
    /// <summary>The challenge was granted (third field "c").</summary>
    Challenge,
    /// <summary>The answer to a result report (third field "p"); nothing to do.</summary>
    Report,
    /// <summary>The previous season's reward (third field "g"); <see cref="ServerAnswer.Granted"/> tells.</summary>
    Reward,
    /// <summary>A user record (16 fields, marker "l" or "n").</summary>
    UserRecord,
    /// <summary>A defence record (17 fields, marker "s" or "d").</summary>
    DefenceRecord,
}

/// <summary>
/// One classified lobby answer. Answers are matched to their meaning by content alone, since several
/// requests may be pending at once.
/// </summary>
public sealed class ServerAnswer
{
    public AnswerKind Kind { get; }
    /// <summary>The whole answer text; empty on a transport error.</summary>
    public string Text { get; }
    /// <summary>The text split at ":".</summary>
    public string[] Fields { get; }

    private ServerAnswer(AnswerKind kind, string text, string[] fields)
    {
        Kind = kind;
        Text = text;
        Fields = fields;
    }

    public bool IsFailure => Kind == AnswerKind.Failure;

    /// <summary>The entries of a history answer; empty for any other kind.</summary>
    public IReadOnlyList<HistoryEntry> Rows { get; private init; } = [];

    /// <summary>A reward answer whose second field is "1".</summary>
    public bool Granted => Kind == AnswerKind.Reward && Fields[1] == "1";

    /// <summary>The duel's seed a granted challenge carries in its fourth field; null when it has none.</summary>
    public ulong? Seed => Kind == AnswerKind.Challenge && Fields.Length > 3
        && ulong.TryParse(Fields[3], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out ulong s) ? s : null;

    /// <summary>
    /// The defender's party a granted challenge carries after its seed (level, members, trophy words joined by
    /// "_", item codes, skill words: the party upload's fields), as the server fights it; null when the answer
    /// has none or it is damaged.
    /// </summary>
    public OpponentEntry? Defender(ulong id)
    {
        if (Kind != AnswerKind.Challenge) return null;
        var f = Text.Split(':');
        if (f.Length != 18 || !Numbers.IsLong(f[4]) || !Numbers.IsWords8(f[8], '_')) return null;
        for (int k = 0; k < 3; k++)
            if (!Numbers.IsChar(f[5 + k]) || !Numbers.IsInt(f[15 + k])) return null;
        for (int k = 0; k < 6; k++)
            if (!Numbers.IsULong(f[9 + k])) return null;
        var e = new OpponentEntry { id = id, level = Numbers.Long(f[4]), trophies = Numbers.Words8(f[8], '_') };
        for (int k = 0; k < 3; k++)
        {
            e.chars[k] = Numbers.Int(f[5 + k]);
            e.skills[k] = (uint)Numbers.Int(f[15 + k]);
        }
        for (int k = 0; k < 6; k++) e.items[k] = Numbers.ULong(f[9 + k]);
        return e;
    }

    /// <summary>A defence record that says no party is registered (level "0" or empty).</summary>
    public bool NoDefence => Kind == AnswerKind.DefenceRecord && DefenceRecord.isempty(Fields);

    /// <summary>The server found no defence party on "s": the lobby registers the current party at once.</summary>
    public bool NeedsDefence => NoDefence && Fields[DefenceRecord.Marker] == "s";

    /// <summary>Classifies a lobby answer; <paramref name="text"/> is null after a transport error.</summary>
    public static ServerAnswer classify(string? text)
    {
        if (text == null || !text.Contains(':')) return Fail(text);
        string head = text[..text.IndexOf(':')];
        if (head == "r") return new ServerAnswer(AnswerKind.LwRanking, text, [text]);
        // The lobby walks all six entries of the list, so a damaged list counts as a failure here.
        if (head == "f") return OpponentList.parse(text) != null ? new ServerAnswer(AnswerKind.Ranking, text, [text]) : Fail(text);
        if (head == "h") return HistoryList.parse(text) is { } rows ? new ServerAnswer(AnswerKind.History, text, [text]) { Rows = rows } : Fail(text);

        // No record has more than 17 fields: the rest stays in one piece, and a longer answer fails the counts below.
        var f = text.Split(':', DefenceRecord.FieldCount + 1);
        if (f.Length < 3) return Fail(text);
        switch (f[2])
        {
            case "c": return new ServerAnswer(AnswerKind.Challenge, text, f);
            case "p": return new ServerAnswer(AnswerKind.Report, text, f);
            case "g": return new ServerAnswer(AnswerKind.Reward, text, f);
        }
        if (f.Length == UserRecord.FieldCount && f[UserRecord.Marker] is "l" or "n")
            return UserRecord.isvalid(f) ? new ServerAnswer(AnswerKind.UserRecord, text, f) : Fail(text);
        if (f.Length == DefenceRecord.FieldCount && f[DefenceRecord.Marker] is "d" or "s")
            return DefenceRecord.isvalid(f) ? new ServerAnswer(AnswerKind.DefenceRecord, text, f) : Fail(text);
        return Fail(text);
    }

    /// <summary>
    /// Classifies the answer to a request sent with command <paramref name="sent"/>: an answer of another kind
    /// than that command asks for (a reward answer to "s", a user record to "r") is a failure, so nothing is
    /// granted or stored that was not asked for.
    /// </summary>
    public static ServerAnswer classify(string? text, string sent)
    {
        var answer = classify(text);
        return answer.answers(sent) ? answer : Fail(text);
    }

    /// <summary>Whether this is the kind of answer command <paramref name="sent"/> asks for; a failure answers nothing.</summary>
    public bool answers(string sent) => Kind switch
    {
        AnswerKind.UserRecord => sent is ServerCommand.User or ServerCommand.Name && Fields[UserRecord.Marker] == sent,
        AnswerKind.DefenceRecord => sent is ServerCommand.DefenceSearch or ServerCommand.Defence && Fields[DefenceRecord.Marker] == sent,
        AnswerKind.LwRanking => sent == ServerCommand.LwRanking,
        AnswerKind.Ranking => sent == ServerCommand.Ranking,
        AnswerKind.History => sent == ServerCommand.History,
        AnswerKind.Reward => sent == ServerCommand.Reward,
        AnswerKind.Challenge => sent == ServerCommand.Challenge,
        AnswerKind.Report => sent == ServerCommand.Report,
        _ => false,
    };

    private static ServerAnswer Fail(string? text) => new(AnswerKind.Failure, text ?? "", []);
}
