using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Game.Runtime;
using Game.Versus;

namespace Game.Benchmarks;

/// <summary>
/// The `lw` ranking list at the largest answer the client accepts (just under 1 MB, some 45,000 entries):
/// reading it, the step that opens the list (reading plus the first rows), and building all shown rows.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LobbyListBenchmarks
{
    private Engine _engine = null!;
    private vsselectMgr _lobby = null!;
    private string _answer = "";

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder("r:9");
        for (int i = 1; ; i++)
        {
            string e = "_" + i.ToString(CultureInfo.InvariantCulture) + ":なまえ:120:1:2:42:" + (900000 - i).ToString(CultureInfo.InvariantCulture);
            if (Encoding.UTF8.GetByteCount(sb.ToString()) + Encoding.UTF8.GetByteCount(e) > NetHttpClient.MaxAnswerBytes) break;
            sb.Append(e);
        }
        _answer = sb.ToString();
        _engine = new Engine(new Runtime.Platform { Log = new MemoryLog(), Audio = new SilentAudioDevice() });
        GameApp.Register(_engine);
        _engine.Scenes.LoadNow("vsselect");
        _engine.Step();
        _lobby = _engine.Scenes.Current!.Canvas.GetComponent<vsselectMgr>()!;
        _lobby.lwrankingstr = _answer;
        Build();
    }

    [Benchmark]
    public int ParseList() => LwRanking.parse(_answer).Count;

    /// <summary>The work of the step in which the list is opened.</summary>
    [Benchmark]
    public void OpenListStep()
    {
        // The rows of the previous opening would otherwise still be coming in.
        _lobby.StopAllCoroutines();
        _lobby.rankingflg[1] = false;
        _lobby.setlwrank(true);
        _engine.Step();
    }

    /// <summary>Opening the list and the steps until every row is there.</summary>
    [Benchmark]
    public void Build()
    {
        _lobby.rankingflg[1] = false;
        _lobby.setlwrank(true);
        for (int i = 0; i <= LwRanking.MaxRows / vsselectMgr.RowsPerStep; i++) _engine.Step();
    }
}
