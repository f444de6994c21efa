/*
 * Runs the SaveEdit program on a temporary directory, then opens the prefs.json it left with the
 * game's own engine and scenes inside the test process. One test checks that repeated camp visits
 * keep the edited values, the other that a counter saved from the shop survives a second edit. The
 * two programs share only that file, so the store must be flushed before the next reader opens it.
 */
using System.Diagnostics;
using System.Numerics;
using Game.Runtime;
using Game.Screens;

namespace Game.Desktop.Tests;

/// <summary>The save editor writes a state the game then leaves as written.</summary>
public sealed class SaveEditTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("saveedit").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private async Task<string> SaveEdit(params string[] args)
    {
        var psi = BuiltProgram.StartInfo("SaveEdit.dll", [_dir, .. args]);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        string output = await stdout + await stderr;
        Assert.True(p.ExitCode == 0, $"SaveEdit exited with {p.ExitCode}:\n{output}");
        return output;
    }

    [Fact]
    public async Task The_first_home_visits_neither_greet_nor_replace_the_hearts_it_wrote()
    {
        await SaveEdit("--money", "1000000", "--level", "30", "--hearts", "77");

        // A new store and engine for each visit act like a restart of the game, so a value that is
        // replaced only on a later visit is caught too.
        for (int visit = 1; visit <= 3; visit++)
        {
            var store = new FilePreferenceStore(Path.Combine(_dir, "prefs.json"), new MemoryLog());
            var engine = new Engine(new Runtime.Platform { Preferences = store });
            GameApp.Register(engine);
            engine.Scenes.LoadNow("camp");
            engine.Step();
            var camp = engine.Scenes.Current!.Canvas.GetComponent<campMgr>()!;
            Assert.Equal((77L, 30L, 1_000_000L), (camp.nowhart(), camp.nowlv(), camp.nowmoney()));
            // The test takes an overlay at the zero position as a greeting on screen, so both must
            // be somewhere else.
            Assert.NotEqual(Vector3.Zero, camp.ovl4!.LocalPosition);
            Assert.NotEqual(Vector3.Zero, camp.ovl5!.LocalPosition);
            store.Flush();
        }
    }

    [Fact]
    public async Task A_price_level_bought_in_the_shop_is_kept()
    {
        await SaveEdit();
        var store = new FilePreferenceStore(Path.Combine(_dir, "prefs.json"), new MemoryLog());
        var engine = new Engine(new Runtime.Platform { Preferences = store });
        GameApp.Register(engine);
        var shop = engine.Scenes.LoadNow("shop").Canvas.GetComponent<shopMgr>()!;
        engine.Step();
        shop.nowterms[campMgr.FirstVisitCounter] = 321;
        shop.save();
        store.Flush();

        // This edit names only the hearts, so the 321 already in the file has to pass through the
        // editor unchanged.
        await SaveEdit("--hearts", "5");
        // The earlier store was loaded before the second edit, so a new one is needed to see the
        // edited file.
        engine = new Engine(new Runtime.Platform { Preferences = new FilePreferenceStore(Path.Combine(_dir, "prefs.json"), new MemoryLog()) });
        GameApp.Register(engine);
        engine.Scenes.LoadNow("shop");
        engine.Step();
        Assert.Equal(321, engine.Scenes.Current!.Canvas.GetComponent<shopMgr>()!.nowterms[campMgr.FirstVisitCounter]);
    }
}
