using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Hall.Team;

namespace TileBlast.Tests.Hall.Team;

/// <summary>The team page as the booted game shows it, against the loopback team server.</summary>
[Collection("World")]
public sealed class TeamPageTests
{
    [Fact]
    public void Below_the_team_level_the_page_is_locked_and_asks_for_nothing_at_the_team_level_it_loads()
    {
        using var w = new TeamWorld(level: 5);
        w.OpenTeamPage();
        Assert.Equal(TeamStatus.lowLevel, w.Page.status);
        Assert.True(w.Page.stateLayers[0]!.ActiveInHierarchy);
        Assert.DoesNotContain("team_get_join_team", w.Sent());
        Assert.Contains("5", w.Page.joinLabel!.text, StringComparison.Ordinal);

        TeamRecord.Server!["currentLevel"] = 6;
        w.OpenTeamPage();
        Assert.Equal(TeamStatus.noTeam, w.Page.status);
        Assert.Contains("team_get_join_team", w.Sent());
        Assert.Single(w.Page.stateLayers, l => l!.ActiveSelf);
    }
}
