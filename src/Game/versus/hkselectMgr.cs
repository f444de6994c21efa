using System.Globalization;
using System.Numerics;
using Game.Art;
using Game.Data;
using Game.Runtime;

namespace Game.Versus;

/// <summary>
/// The dungeon select: the party, the deepest floor reached, a depth slider, the chosen floor's enemies
/// and their equipment (held down for a closer look), its entry cost and first-clear hearts, and the start
/// of the floor's battle, handed over in the versus parameter block in dungeon mode.
/// </summary>
public partial class hkselectMgr : Core.functions
{
    /// <summary>The chosen dungeon depth; 0 when the program starts.</summary>
    public static int currentdepth { get => Core.ProcessState.Current.currentdepth; set => Core.ProcessState.Current.currentdepth = value; }

    /// <summary>Set by the dungeon battle after a new deepest depth was cleared; the next start moves one deeper.</summary>
    public static bool depthplus { get => Core.ProcessState.Current.depthplus; set => Core.ProcessState.Current.depthplus = value; }

    /// <summary>Portraits by character identifier.</summary>
    public readonly Sprite[] CharSprite = [.. Enumerable.Range(0, ArtKeys.MaxCharacter + 1).Select(c => Sprite.Get(ArtKeys.Portrait(c)))];

    /// <summary>Item pictures by item identifier (0 = empty slot).</summary>
    public readonly Sprite[] ItemSprite = [.. Enumerable.Range(0, ArtKeys.MaxItem + 1).Select(i => Sprite.Get(ArtKeys.Item(i)))];

    /// <summary>The deepest selectable depth.</summary>
    public int maxdepthcount = Dungeon.maxdepthcount;

    /// <summary>[0] the character preview is open, [1] the item preview is open.</summary>
    public bool[] push = new bool[2];

    /// <summary>The floors: row d holds indexes 0-16 of the versus parameter block for depth d.</summary>
    public ulong[,] stagetable = Dungeon.stagetable;

    [Core.Bound] public Node ovl1 = null!;
    [Core.Bound] public Node ovl2 = null!;
    [Core.Bound] public Node ovl3 = null!;
    [Core.Bound] public Slider depthslider = null!;

    // The party and record on the left.
    [Core.Bound] internal Image[] PartyFaces = null!;
    [Core.Bound] internal Text[] PartyRanks = null!;
    [Core.Bound] internal Text MaxStage = null!, MaxStageTarget = null!;
    // The floor: its title, enemies (slot s) and their items (2 s + side), cost, reward and start caption.
    [Core.Bound] internal Text FloorTitle = null!, Cost = null!, Reward = null!, ButtonText = null!;
    [Core.Bound] internal Node RewardImage = null!;
    [Core.Bound] internal Image[] EnemyFaces = null!, EnemyFrames = null!, ItemPictures = null!, ItemTiles = null!;
    // The two previews.
    [Core.Bound] internal Image PreviewFace = null!, PreviewItem = null!, PreviewItemFrame = null!;
    [Core.Bound] internal Text PreviewTitle = null!, PreviewItemTitle = null!, PreviewItemDetail = null!;
    [Core.Bound] internal Text[] PreviewSkills = null!;
    [Core.Bound] internal AudioSource MainSound = null!;

    /// <summary>Where the previews stand while held, and where they wait above the screen.</summary>
    public static readonly Vector3 CharPreviewOpen = new(150, 150, 0);
    public static readonly Vector3 ItemPreviewOpen = new(150, 175, 0);
    public static readonly Vector3 PreviewClosed = new(150, 650, 0);

    /// <summary>The deepest cleared depth (stored negated).</summary>
    public int record => -nowterms[11];

    protected override void Start()
    {
        loadInit();
        textSetInit();
        SetOverlayParking(3, 1600);
        push[0] = push[1] = false;

        // A record is never positive; one that is cannot be trusted and starts over.
        if (nowterms[11] > 0)
        {
            nowterms[11] = 0;
            currentdepth = 1;
        }
        if (depthplus)
        {
            currentdepth++;
            depthplus = false;
        }
        menumusic();
        setparty();

        int r = record;
        if (r > maxdepthcount) setrecord("B" + N(maxdepthcount), "B" + N(maxdepthcount));
        else setrecord("B" + N(r), "B" + N(r + 1));

        int top = Math.Min(maxdepthcount, r + 1);
        depthslider.MinValue = 1;
        depthslider.MaxValue = top;
        if (currentdepth == 0) currentdepth = r + 1;
        // Only floors up to one below the record can be entered, whatever depth was chosen before.
        currentdepth = Math.Clamp(currentdepth, 1, top);
        depthslider.SetValueWithoutNotify(currentdepth);
        setstagevalue(currentdepth);
    }

    protected override void Update()
    {
        ovl1.LocalPosition = push[0] ? CharPreviewOpen : PreviewClosed;
        ovl2.LocalPosition = push[1] ? ItemPreviewOpen : PreviewClosed;
    }

    private void setrecord(string reached, string target)
    {
        MaxStage.Value = reached;
        MaxStageTarget.Value = target;
    }

    private void setparty()
    {
        int[] members = Player.PartyMembers();
        for (int m = 0; m < 3; m++)
        {
            int id = members[m];
            PartyRanks[m].Value = id == 0 ? "" : N(Player.Rank(id));
            PartyFaces[m].Sprite = CharSprite[Math.Clamp(id, 0, ArtKeys.MaxCharacter)];
        }
    }

    /// <summary>Menu music as on the home screen: this scene's player takes over when none is playing.</summary>
    private void menumusic()
    {
        if (Player.Settings.MusicVolume < 1) return;
        bool alive = msound != null && !msound.IsDestroyed && !msound.Node.IsDestroyed;
        if (alive && msound!.IsPlaying) return;
        var source = MainSound;
        // A silenced player left over from a battle would otherwise pile up among the kept objects.
        if (alive && msound != source) msound!.Node.Destroy();
        msound = source;
        source.Node.AddComponent<Platform.msoundMgr>();
        source.Volume = MusicVolumePercent * 0.01f;
        source.Play();
    }

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);
}
