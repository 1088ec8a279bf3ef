/*
 * Checks the analytics log against real files in a temporary folder with a random name, which is
 * deleted at the end even when an assertion fails. The first test reads back what sending two
 * events wrote and then sends to a path that cannot be written. The second follows one path
 * through several log objects, since constructing a log already moves the file of the run before.
 */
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
            // A fixed clock with its own offset makes the expected line exact, whatever the time
            // zone of the machine.
            var time = new DateTimeOffset(2026, 12, 23, 10, 30, 0, TimeSpan.FromHours(9));
            var log = new AnalyticsLog(Path.Combine(dir, "state", AnalyticsLog.FILE_NAME), () => time);
            log.Send("OnRewardGacha", "reward_skip", 1);
            log.Send("OnAchievement", "clear \"1\"", 1);
            var lines = File.ReadAllLines(log.Path);
            Assert.Equal(2, lines.Length);
            Assert.Equal("""{"time":"2026-12-23T10:30:00.000+09:00","event":"OnRewardGacha","params":{"reward_skip":1}}""", lines[0]);
            // Parsed rather than compared as text, so the test does not depend on how the quotes
            // in the name are escaped.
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

    [Fact]
    public void Each_run_starts_afresh_keeping_the_last_one_and_a_full_file_is_put_aside()
    {
        string dir = Path.Combine(Path.GetTempPath(), "grimbo-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(dir, AnalyticsLog.FILE_NAME);
            new AnalyticsLog(path).Send("OnAchievement", "first_run", 1);
            var second = new AnalyticsLog(path);
            // The constructor alone has moved the file to ".1"; nothing has been sent yet.
            Assert.False(File.Exists(path));
            Assert.Contains("first_run", File.ReadAllText(path + ".1"));
            second.Send("OnAchievement", "second_run", 1);
            Assert.Contains("second_run", File.ReadAllText(path));

            // Past the size limit the file is set aside after the event that crossed it; nothing is lost but the run before.
            var small = new AnalyticsLog(path, maxBytes: 150);
            small.Send("OnAchievement", "a", 1);
            small.Send("OnAchievement", "b", 2);
            // A line here is about 80 bytes, so "a" stays under 150 and "b" crosses it. Exactly
            // two lines means second_run, moved here by the constructor, was replaced.
            Assert.Equal(2, File.ReadAllLines(path + ".1").Length);
            small.Send("OnAchievement", "c", 3);
            Assert.Single(File.ReadAllLines(path));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
