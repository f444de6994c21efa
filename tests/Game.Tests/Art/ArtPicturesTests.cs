/*
 * Holds the picture generators to their promises: every key the game can name gives a picture of
 * the right size, the same key gives the same pixels, unknown keys give null, and no two
 * characters, items or backgrounds can be mistaken for each other. Tests fetch pictures through P,
 * which turns a missing picture into a failure naming its key. They then compare either whole
 * pixel arrays, where exactness is required, or the averaged Difference against NearIdentical,
 * where only the visible likeness counts. AssertAllDistinct applies that second measure to each
 * pair in a set.
 */
using Game.Art;
using Game.Runtime;

namespace Game.Tests.Art;

public class ArtPicturesTests
{
    /// <summary>
    /// Shared by the tests of this class, so a test that needs an independent drawing creates its
    /// own library instead.
    /// </summary>
    private static readonly ArtLibrary Lib = new();

    private static PixelImage P(string key) => Lib.CreatePicture(key) ?? throw new Xunit.Sdk.XunitException("no picture for " + key);

    /// <summary>
    /// Mean absolute difference of premultiplied RGBA over all pixels, 0 (same) to 1 (opposite).
    /// Premultiplying makes colour under transparent pixels count for nothing.
    /// </summary>
    internal static double Difference(PixelImage a, PixelImage b)
    {
        // The loop below uses one index for both arrays, so the sizes must agree before it starts.
        Assert.Equal(a.Width, b.Width);
        Assert.Equal(a.Height, b.Height);
        long sum = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
        {
            uint p = a.Pixels[i], q = b.Pixels[i];
            // Alpha is the top byte; the three colours lie below it at bits 0, 8 and 16.
            int pa = (int)(p >> 24), qa = (int)(q >> 24);
            // Each colour is weighted by its own pixel's alpha and scaled back to 0..255. Full
            // red, opaque against transparent, gives (255 * 255 - 255 * 0) / 255 = 255, while two
            // fully transparent pixels give 0 whatever their colours.
            for (int sh = 0; sh < 24; sh += 8)
                sum += Math.Abs((int)((p >> sh) & 255) * pa - (int)((q >> sh) & 255) * qa) / 255;
            // Alpha counts as a fourth channel; it is already in 0..255 and needs no scaling.
            sum += Math.Abs(pa - qa);
        }
        // Four channels of at most 255 each per pixel bring the result into 0..1. The 4.0 also
        // forces floating-point division; whole numbers would round nearly every result down to 0.
        return sum / (a.Pixels.Length * 4.0 * 255);
    }

    // Threshold for "near-identical": one sprite with a 12 x 12 patch repainted (an eye colour, a badge;
    // about 1 % of a 128 x 128 picture) scores 0.003, while two different characters of one type score
    // about 0.07. 0.01 sits between the two; the closest pairs the generators give score 0.016 (sprites),
    // 0.02 (portraits) and 0.065 (items), so a change that makes two pictures collapse into one fails here.
    private const double NearIdentical = 0.01;

    /// <summary>
    /// Sprites appear in both directions and effects both with and without a frame number, so the
    /// repeatability test reaches the different forms a key can take.
    /// </summary>
    public static TheoryData<string> OneKeyOfEachKind() =>
    [
        ArtKeys.CharSprite(1), ArtKeys.CharSprite(1, party: true), ArtKeys.Portrait(72), ArtKeys.Item(13),
        ArtKeys.ItemFrame, ArtKeys.ItemFrameTinted(8), ArtKeys.Background(4), ArtKeys.Effect(34, 3),
        ArtKeys.Effect(105), ArtKeys.StatusIcon(11), ArtKeys.Ui("button_pressed"),
    ];

    [Theory]
    [MemberData(nameof(OneKeyOfEachKind))]
    public void Same_key_gives_the_same_pixels(string key)
    {
        var a = P(key);
        // A new library, so equal pixels can't come from something the shared one has kept.
        var b = new ArtLibrary().CreatePicture(key)!;
        Assert.Equal(a.Pixels, b.Pixels);
        // Two empty pictures would also be equal, so at least one pixel must be visible.
        Assert.Contains(a.Pixels, px => px >> 24 != 0);
    }

    [Theory]
    [InlineData(76)]
    [InlineData(72)]
    [InlineData(1)]
    public void A_larger_portrait_is_the_same_picture_drawn_finer(int id)
    {
        var small = CharacterArt.Portrait(id, Game.Data.Characters.charName[id, 1]);
        var large = CharacterArt.Portrait(id, Game.Data.Characters.charName[id, 1], 256);
        Assert.Equal(256, large.Width);
        // Halved by averaging, it lands on the game's own portrait but for edge softness.
        var halved = new PixelImage(128, 128);
        // Each target pixel averages a 2 x 2 block of the large picture: x = 127 reads columns 254
        // and 255.
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                foreach (var (dx, dy) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
                {
                    uint px = large[x * 2 + dx, y * 2 + dy];
                    r += (int)(px & 255); g += (int)(px >> 8 & 255); b += (int)(px >> 16 & 255); a += (int)(px >> 24);
                }
                // Four channel values add up to at most 1020, so the quotient fits a byte; the
                // division drops the fraction.
                halved[x, y] = PixelImage.Rgba((byte)(r / 4), (byte)(g / 4), (byte)(b / 4), (byte)(a / 4));
            }
        // Three times the usual threshold, 0.03, leaves room for outlines that are smoothed
        // differently at the two sizes.
        Assert.InRange(Difference(halved, small), 0, NearIdentical * 3);
        // Asking for the standard size by name must match leaving the size out, pixel for pixel.
        Assert.Equal(small.Pixels, CharacterArt.Portrait(id, Game.Data.Characters.charName[id, 1], CharacterArt.PortraitSize).Pixels);
    }

    [Fact]
    public void Every_named_picture_exists_with_its_size()
    {
        // MaxCharacter and MaxItem are themselves valid ids, hence <=, while StageCount and
        // StatusIconCount are counts, hence <.
        for (int id = 0; id <= ArtKeys.MaxCharacter; id++)
        {
            Assert.Equal(CharacterArt.SpriteSize, P(ArtKeys.CharSprite(id)).Width);
            Assert.Equal(CharacterArt.SpriteSize, P(ArtKeys.CharSprite(id, party: true)).Width);
            Assert.Equal(CharacterArt.PortraitSize, P(ArtKeys.Portrait(id)).Width);
        }
        for (int id = 0; id <= ArtKeys.MaxItem; id++) Assert.Equal(ItemArt.Size, P(ArtKeys.Item(id)).Width);
        for (int k = 0; k <= 8; k++) Assert.Equal(ItemArt.FrameSize, P(ArtKeys.ItemFrameTinted(k)).Width);
        for (int s = 0; s < ArtKeys.StageCount; s++)
        {
            var bg = P(ArtKeys.Background(s));
            Assert.Equal((BackgroundArt.W, BackgroundArt.H), (bg.Width, bg.Height));
            Assert.All(bg.Pixels, px => Assert.Equal(255u, px >> 24)); // opaque: nothing shows through
        }
        foreach (int n in ArtKeys.EffectNumbers)
            for (int f = 0; f < EffectArt.FrameCount(n); f++) Assert.Equal(EffectArt.Size, P(ArtKeys.Effect(n, f)).Width);
        for (int k = 0; k < ArtKeys.StatusIconCount; k++) Assert.Equal(IconArt.Size, P(ArtKeys.StatusIcon(k)).Width);
        // Interface pictures have no common size to check; P alone fails if one is missing.
        foreach (var name in ArtKeys.UiNames) P(ArtKeys.Ui(name));
    }

    [Fact]
    public void The_pre_build_list_names_every_picture_once()
    {
        // Made into a list because the keys are walked several times below.
        var keys = ArtKeys.AllPictures().ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.All(keys, k => Assert.NotNull(Lib.CreatePicture(k)));
        for (int s = 0; s < ArtKeys.StageCount; s++) Assert.Contains(ArtKeys.Background(s), keys);
        // One party sprite for each id from 0 to MaxCharacter, so the count is one more than the
        // highest id.
        Assert.Equal(ArtKeys.MaxCharacter + 1, keys.Count(k => k.EndsWith("/sprite/party", StringComparison.Ordinal)));
    }

    [Fact]
    public void Pictures_drawn_on_reused_arrays_are_the_ones_drawn_on_fresh_ones()
    {
        // Same sizes one after the other, so each is drawn over the last one's arrays: backgrounds (smoothing
        // grid), outlined sprites and items, portraits (two canvases at once), a mirrored sprite, effects, icons.
        string[] keys =
        [
            ArtKeys.Background(4), ArtKeys.Background(5), ArtKeys.CharSprite(1), ArtKeys.CharSprite(14, party: true),
            ArtKeys.Portrait(72), ArtKeys.Portrait(3), ArtKeys.Effect(34, 3), ArtKeys.Effect(105), ArtKeys.Item(13),
            ArtKeys.Item(40), ArtKeys.ItemFrameTinted(8), ArtKeys.StatusIcon(11), ArtKeys.Ui("star"), ArtKeys.Ui("money"),
            ArtKeys.Background(4),
        ];
        // ToArray draws all the reference pictures here, before the scratch is in use. Left lazy,
        // they would be drawn inside the loop on the very arrays under test.
        var fresh = keys.Select(k => P(k).Pixels).ToArray();
        var scratch = new CanvasScratch();
        using (scratch.Use())
            for (int i = 0; i < keys.Length; i++)
            {
                var picture = P(keys[i]);
                Assert.True(fresh[i].AsSpan().SequenceEqual(picture.Pixels), keys[i]);
                // Only after the comparison may the arrays go back, since the next picture may be
                // drawn over them. The first background comes again at the end of the list, by
                // then on arrays that others have used.
                CanvasScratch.Recycle(picture);
            }
        // Outside the scratch a picture's pixels are its own.
        Assert.NotSame(P(keys[0]).Pixels, P(keys[0]).Pixels);
    }

    /// <summary>
    /// Covers numbers out of range, missing or surplus parts, a stray space, a path-like name, a
    /// sound key and a number too long for any integer type. Each must give null rather than throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("char/101/sprite")]
    [InlineData("char/-1/sprite")]
    [InlineData("char/1")]
    [InlineData("char/1/sprite/enemy")]
    [InlineData("char/ 1/portrait")]
    [InlineData("char/0001/portrait/x")]
    [InlineData("item/67")]
    [InlineData("item/frame/9")]
    [InlineData("bg/15")]
    [InlineData("fx/0/0")]
    [InlineData("fx/46/0")]
    [InlineData("fx/1/8")]
    [InlineData("fx/113/0")]
    [InlineData("icon/12")]
    [InlineData("ui/")]
    [InlineData("ui/../panel")]
    [InlineData("ui/nothing")]
    [InlineData("se/1")]
    [InlineData("char/99999999999999999999/sprite")]
    public void Unknown_picture_keys_give_null(string key) => Assert.Null(Lib.CreatePicture(key));

    [Fact]
    public void Party_sprites_are_the_mirror_of_enemy_sprites()
    {
        foreach (int id in new[] { 1, 52, 73 })
        {
            var enemy = P(ArtKeys.CharSprite(id));
            var party = P(ArtKeys.CharSprite(id, party: true));
            // Every third row is enough to show the mirroring and keeps the number of assertions
            // down; within a row each column is checked against its opposite, x against Width - 1
            // - x.
            for (int y = 0; y < enemy.Height; y += 3)
                for (int x = 0; x < enemy.Width; x++)
                    Assert.Equal(enemy[x, y], party[enemy.Width - 1 - x, y]);
            // A symmetrical sprite would pass the loop without being turned at all, so the two
            // must also differ.
            Assert.NotEqual(enemy.Pixels, party.Pixels);
        }
    }

    [Theory]
    [InlineData("sprite")]
    [InlineData("portrait")]
    public void No_two_characters_look_alike(string kind)
    {
        // The array index is the character id, so a reported pair such as 3~17 names the two
        // characters directly.
        var pics = Enumerable.Range(0, ArtKeys.MaxCharacter + 1)
            .Select(i => P(kind == "sprite" ? ArtKeys.CharSprite(i) : ArtKeys.Portrait(i))).ToArray();
        AssertAllDistinct(pics);
    }

    [Fact]
    public void No_two_items_look_alike() =>
        AssertAllDistinct(Enumerable.Range(0, ArtKeys.MaxItem + 1).Select(i => P(ArtKeys.Item(i))).ToArray());

    [Fact]
    public void No_two_stage_backgrounds_look_alike() =>
        AssertAllDistinct(Enumerable.Range(0, ArtKeys.StageCount).Select(s => P(ArtKeys.Background(s))).ToArray());

    /// <summary>
    /// Compares each unordered pair once, so five pictures take ten comparisons. All pictures must
    /// have the same size, because Difference asserts it.
    /// </summary>
    private static void AssertAllDistinct(PixelImage[] pics)
    {
        // Close pairs are gathered rather than asserted one at a time, so a single failure lists
        // them all with their scores.
        var close = new List<string>();
        for (int i = 0; i < pics.Length; i++)
            for (int j = i + 1; j < pics.Length; j++)
            {
                double d = Difference(pics[i], pics[j]);
                if (d < NearIdentical) close.Add($"{i}~{j} ({d:F4})");
            }
        Assert.Empty(close);
    }

    [Fact]
    public void Rarity_frames_follow_the_rarity_colours()
    {
        // rarity 1 is white, so its tinted frame is the plain frame the renderer tints itself
        Assert.Equal(P(ArtKeys.ItemFrame).Pixels, P(ArtKeys.ItemFrameTinted(1)).Pixels);
        var frames = Enumerable.Range(0, 9).Select(k => P(ArtKeys.ItemFrameTinted(k))).ToArray();
        AssertAllDistinct(frames);
        // the complete-resistance frame is magenta: red and blue well above green at the frame edge
        uint edge = frames[8][3, 40];
        // Red is the lowest byte, green the next and blue the third. With green at 100, both red
        // and blue must be at least 161.
        Assert.True((edge & 255) > ((edge >> 8) & 255) + 60 && ((edge >> 16) & 255) > ((edge >> 8) & 255) + 60);
    }

    [Fact]
    public void Animated_effects_move_and_still_effects_have_one_picture()
    {
        foreach (int n in ArtKeys.EffectNumbers)
        {
            Assert.True(EffectArt.Exists(n));
            if (EffectArt.BehaviourOf(n) == EffectBehaviour.Animate)
            {
                Assert.Equal(EffectArt.AnimatedFrames, EffectArt.FrameCount(n));
                // Frames 0 and 4 must differ by more than the near-identical limit, so a change
                // too small to notice doesn't count as movement.
                Assert.True(Difference(P(ArtKeys.Effect(n, 0)), P(ArtKeys.Effect(n, 4))) > NearIdentical, $"effect {n} does not move");
            }
            else Assert.Equal(1, EffectArt.FrameCount(n));
        }
        // the numbers the battle names: revival, level-up and the shaking ones among them
        foreach (int n in new[] { 15, 17, 18, 23, 24, 26, 27, 31, 34, 35, 36, 37, 38, 39, 40, 42, 110, 111, 112 })
            Assert.True(EffectArt.FrameCount(n) >= 1);
    }
}
