using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.Away;

public class AwayReportScratch
{
    [Fact]
    public void Scratch()
    {
        var before = new TestGame();
        LateGameState.Apply(before.Game);
        before.Host.Step();
        var after = before.Reopen(TimeSpan.FromDays(1));
        var r = after.Game.awayReport;
        foreach (var l in r.Lines)
        {
            System.Diagnostics.Debug.WriteLine(l.kind + " | " + l.when + " | " + l.title + " | " + l.detail);
        }
        after.Host.RunFor(0.5f);
        Assert.Fail(r.Lines.Count + " lines, shown " + after.Game.hudVC.awayReportVC.isVisible + " build " + r.BuildTime.TotalMilliseconds + "ms\n" + string.Join("\n", r.Lines.Select(l => l.kind + " | " + l.when + " | " + l.title + " | " + l.detail)));
    }
}
