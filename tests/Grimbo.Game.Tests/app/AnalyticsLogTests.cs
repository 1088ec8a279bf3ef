using System.Text.Json;
using Grimbo.Game.App;

namespace Grimbo.Game.Tests.App;

public class AnalyticsLogTests
{
    [Fact]
    public void Events_are_appended_as_json_lines_and_a_bad_path_loses_only_the_event()
    {
        string dir = Path.Combine(Path.GetTempPath(), "grimbo-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            var time = new DateTimeOffset(2026, 12, 23, 10, 30, 0, TimeSpan.FromHours(9));
            var log = new AnalyticsLog(Path.Combine(dir, "state", AnalyticsLog.FILE_NAME), () => time);
            log.Send("OnRewardGacha", "reward_skip", 1);
            log.Send("OnAchievement", "clear \"1\"", 1);
            var lines = File.ReadAllLines(log.Path);
            Assert.Equal(2, lines.Length);
            Assert.Equal("""{"time":"2026-12-23T10:30:00.000+09:00","event":"OnRewardGacha","params":{"reward_skip":1}}""", lines[0]);
            using var doc = JsonDocument.Parse(lines[1]);
            Assert.Equal(1, doc.RootElement.GetProperty("params").GetProperty("clear \"1\"").GetInt32());

            // A folder where the file should be: the event is dropped, nothing is thrown.
            Directory.CreateDirectory(Path.Combine(dir, "blocked", AnalyticsLog.FILE_NAME));
            new AnalyticsLog(Path.Combine(dir, "blocked", AnalyticsLog.FILE_NAME)).Send("OnAchievement", "a", 1);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
