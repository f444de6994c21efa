/*
 * Turns a text key into a freshly made picture or sound. CreatePicture and CreateSound split the
 * key at its slashes, check the number parts with ArtKeys.TryPart and the limits in ArtKeys, and
 * pass the work to the art class for that kind. The only state is the function that gives a
 * character's type, set once in the constructor.
 */
using Game.Data;
using Game.Runtime;

namespace Game.Art;

/// <summary>
/// Makes every picture and sound of the game by key (<see cref="ArtKeys"/>). Each call draws afresh from fixed
/// seeds, so the same key always gives the same pixels; callers cache what they keep. Unknown keys give null.
/// </summary>
public sealed class ArtLibrary : ISpriteSource, ISoundSource
{
    private readonly Func<int, string> _typeOf;

    /// <param name="typeOf">Character type by identifier; column 1 of the character names when null.</param>
    public ArtLibrary(Func<int, string>? typeOf = null)
    {
        _typeOf = typeOf ?? (id => Characters.charName[id, 1]);
    }

    public PixelImage? CreatePicture(string key)
    {
        // An empty or overlong key is refused before any splitting.
        if (string.IsNullOrEmpty(key) || key.Length > 40) return null;
        var p = key.Split('/');
        int a, b;
        switch (p[0])
        {
            // The limit is checked before _typeOf runs, so the name table is asked only for 0 to
            // 100. For example, "char/12/sprite/party" splits into four parts and gives the party
            // sprite of character 12.
            case "char" when ArtKeys.TryPart(p, 1, out a) && a <= ArtKeys.MaxCharacter:
                if (p.Length == 3 && p[2] == "sprite") return CharacterArt.Sprite(a, _typeOf(a));
                if (p.Length == 4 && p[2] == "sprite" && p[3] == "party") return CharacterArt.Sprite(a, _typeOf(a), party: true);
                if (p.Length == 3 && p[2] == "portrait") return CharacterArt.Portrait(a, _typeOf(a));
                return null;
            case "item" when p.Length == 2 && ArtKeys.TryPart(p, 1, out a) && a <= ArtKeys.MaxItem:
                return ItemArt.Picture(a);
            // "frame" is not a number, so the case above lets it through to here; -1 asks for the
            // untinted frame.
            case "item" when p.Length == 2 && p[1] == "frame":
                return ItemArt.Frame(-1);
            case "item" when p.Length == 2 && p[1] == "frame_selected":
                return ItemArt.FrameSelected();
            case "item" when p.Length == 3 && p[1] == "frame" && ArtKeys.TryPart(p, 2, out a) && a <= 8:
                return ItemArt.Frame(a);
            case "bg" when p.Length == 2 && ArtKeys.TryPart(p, 1, out a) && a < ArtKeys.StageCount:
                return BackgroundArt.Stage(a);
            // Both numbers are read before Exists and FrameCount use them; && stops at the first
            // failure.
            case "fx" when p.Length == 3 && ArtKeys.TryPart(p, 1, out a) && ArtKeys.TryPart(p, 2, out b)
                           && EffectArt.Exists(a) && b < EffectArt.FrameCount(a):
                return EffectArt.Frame(a, b);
            case "icon" when p.Length == 2 && ArtKeys.TryPart(p, 1, out a) && a < ArtKeys.StatusIconCount:
                return IconArt.Status(a);
            case "ui" when p.Length == 2:
                return UiArt.Piece(p[1]);
        }
        return null;
    }

    public SoundBuffer? CreateSound(string key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 40) return null;
        // Tested before the split because "click" would fail the number check below.
        if (key == ArtKeys.Click) return SoundArt.Click();
        var p = key.Split('/');
        if (p.Length != 2) return null;
        if (p[0] == "se" && ArtKeys.TryPart(p, 1, out int n) && SoundArt.Exists(n)) return SoundArt.Effect(n);
        if (p[0] == "music") return MusicArt.Track(p[1]);
        return null;
    }
}
