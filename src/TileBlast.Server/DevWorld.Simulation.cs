using Newtonsoft.Json.Linq;

namespace TileBlast.Server;

/// <summary>
/// The world's other players act by themselves: at each tick one of the seeded players does one thing a player does:
/// it wins a level (and climbs the boards), writes in its team's chat, asks its team for lives, or sends a life to a
/// teammate who asked. The members of its team hear of a new chat message at once.
/// </summary>
public sealed partial class DevWorld
{
    private static readonly string[] Chatter =
    [
        "Good luck everyone!", "Just beat a tough level!", "Who needs lives?", "Thanks for the help!", "That rocket combo was huge.",
        "Almost at the next chest!", "Anyone else stuck on the ice levels?", "Great team, love it here.",
    ];

    private Timer? _simulation;
    private readonly Random _random = new(20436);

    /// <summary>Starts the simulated players: one act every <paramref name="every"/>.</summary>
    public void Simulate(TimeSpan every)
    {
        _simulation?.Dispose();
        _simulation = new Timer(_ => Tick(), null, every, every);
    }

    /// <summary>One act of one simulated player (the seeded accounts).</summary>
    public void Tick()
    {
        Player? who;
        int roll;
        lock (_gate)
        {
            var simulated = _players.Values.Where(p => p.Token is not null).OrderBy(p => p.Id).ToList();
            if (simulated.Count == 0) return;
            who = simulated[_random.Next(simulated.Count)];
            roll = _random.Next(100);
        }
        var team = Teams.AllTeams().FirstOrDefault(t => ((JArray)t["members"]!).Any(m => (int?)m["user_id"] == who.Id));
        var teamId = (int?)team?["id"];
        try
        {
            if (roll < 45 || teamId is null)
            {
                lock (_gate)
                {
                    who.Level++;
                    who.Stars += 1 + _random.Next(3);
                    who.Score += 2000 + _random.Next(4000);
                }
                Said?.Invoke("simulated " + who.Name + " passed level " + Text(who.Level));
                RankBoards();
            }
            else if (roll < 70)
            {
                string line;
                lock (_gate) line = Chatter[_random.Next(Chatter.Length)];
                Teams.Post(teamId.Value, who.Id, who.Name, "text", line);
                Teams.PushNewMessage(teamId.Value);
            }
            else if (roll < 85)
            {
                if (Teams.Messages(teamId.Value).Any(m => (string?)m["type"] == "help" && (int?)m["user_info"]?["user_id"] == who.Id)) return;
                Teams.Post(teamId.Value, who.Id, who.Name, "help", helps: 0);
                Teams.PushNewMessage(teamId.Value);
            }
            else if (Teams.HelpAs(who.Id, who.Name) is { } helped) Teams.PushNewMessage(helped);
        }
        finally { SaveState(); }
    }
}
