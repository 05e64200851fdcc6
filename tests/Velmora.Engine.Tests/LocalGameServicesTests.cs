/*
 * Exercises LocalGameServices against a temporary folder, as a player's session would use it. A
 * sign-in takes two calls, since Authenticate starts it and a later Update ends it, and reports
 * are refused until then. Accepted reports change the in-memory earned and bestScores and are
 * written to one XML file, and the callback receives null or an error text. Constructing another
 * instance on the same folder reads that file back, which is how the loading tests feed in
 * hand-written content.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests;

/// <summary>The desktop game services on their own: the sign-in's steps, what each report answers, the file it keeps.</summary>
public class LocalGameServicesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts in its own
    /// folder and a file left by one can't be read by another.
    /// </summary>
    readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The kind is Utc so that the round-trip text written to the file ends in Z, which the file
    /// test compares literally.
    /// </summary>
    static readonly DateTime First = new(2026, 12, 1, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Authenticate alone leaves the status at Authenticating, so Update has to follow before
    /// reports are accepted. The clock is fixed so that the dates kept can be compared exactly.
    /// </summary>
    LocalGameServices SignedIn()
    {
        var s = new LocalGameServices(_dir.path) { clock = () => First };
        s.Authenticate();
        s.Update();
        return s;
    }

    [Fact]
    public void A_sign_in_is_announced_as_it_starts_and_as_it_ends_once_each()
    {
        var s = new LocalGameServices(_dir.path);
        var seen = new List<string>();
        // A null error formats as empty text, and Trim then drops the space after the status,
        // leaving just "Authenticating".
        s.StatusChanged += (status, error) => seen.Add($"{status} {error}".Trim());
        s.Authenticate();
        s.Authenticate(); // already under way
        Assert.Equal(SignInStatus.Authenticating, s.status);
        s.Update();
        s.Update();
        s.Authenticate(); // already signed in
        Assert.True(s.isSignedIn);
        Assert.Equal(["Authenticating", "Authenticated"], seen);
    }

    [Fact]
    public void A_sign_in_given_up_or_refused_leaves_the_player_signed_out()
    {
        var s = new LocalGameServices(_dir.path);
        var seen = new List<string>();
        s.StatusChanged += (status, error) => seen.Add($"{status} {error}".Trim());
        s.Authenticate();
        // SignOut cancels the pending sign-in, so the Update after it has nothing to complete.
        s.SignOut(); // before it completed
        s.Update();
        Assert.False(s.isSignedIn);

        s.signInError = "no account";
        s.Authenticate();
        s.Update();
        Assert.False(s.isSignedIn);
        // The first attempt adds one entry, because giving up announces nothing; the second adds
        // its start and its refusal with the error text.
        Assert.Equal(["Authenticating", "Authenticating", "NotAvailable no account"], seen);
        // the refusal was for that sign-in only
        s.Authenticate();
        s.Update();
        Assert.True(s.isSignedIn);
    }

    [Fact]
    public void Reports_before_the_sign_in_are_refused_and_keep_nothing()
    {
        var s = new LocalGameServices(_dir.path);
        var answers = new List<string?>();
        s.ReportProgress("Pocus", 100, answers.Add);
        s.ReportScore("ForestDraft", 10, answers.Add);
        Assert.Equal(["not signed in", "not signed in"], answers);
        Assert.Empty(s.earned);
        Assert.Empty(s.bestScores);
        // A refused report must not even create the record file.
        Assert.Empty(_dir.Files());
    }

    [Theory]
    // percent reported: only a whole achievement is earned; every report is answered without an error
    [InlineData(50, false)]
    [InlineData(99.9, false)]
    [InlineData(100, true)]
    [InlineData(150, true)]
    public void An_achievement_is_earned_at_a_hundred_percent(double percent, bool earned)
    {
        var s = SignedIn();
        var answers = new List<string?>();
        s.ReportProgress("Pocus", percent, answers.Add);
        Assert.Equal([null], answers);
        Assert.Equal(earned, s.earned.ContainsKey("Pocus"));
        // The file appears only with an earned achievement: 99.9 is not rounded up, and it is
        // answered with null yet writes nothing.
        Assert.Equal(earned, File.Exists(s.path));
    }

    [Fact]
    public void A_score_that_only_equals_the_best_keeps_the_first_one_and_its_date()
    {
        var s = SignedIn();
        var answers = new List<string?>();
        s.ReportScore("ForestDraft", 200, answers.Add);
        // The clock moves on a day so that the stored date shows which of two equal scores was
        // kept.
        s.clock = () => First.AddDays(1);
        s.ReportScore("ForestDraft", 200, answers.Add);
        s.ReportScore("ForestDraft", 150, answers.Add);
        // 200 on the first day stands against 200 and 150 on the next; 201 then beats it and
        // brings its own date.
        Assert.Equal(new LeaderboardScore(200, First), s.bestScores["ForestDraft"]);
        s.ReportScore("ForestDraft", 201, answers.Add);
        Assert.Equal(new LeaderboardScore(201, First.AddDays(1)), s.bestScores["ForestDraft"]);
        Assert.Equal([null, null, null, null], answers);
    }

    [Fact]
    public void The_file_lists_entries_in_name_order_and_a_failed_write_is_answered_and_logged()
    {
        var s = SignedIn();
        // Names are reported in reverse order, so the order found in the file can't be the order
        // of arrival.
        s.ReportScore("b", 2);
        s.ReportScore("a", 1);
        s.ReportProgress("Zed", 100);
        s.ReportProgress("Alpha", 100);
        var text = File.ReadAllText(s.path);
        Assert.Contains("<string>a 1 2026-12-01T08:00:00.0000000Z</string>", text);
        Assert.True(text.IndexOf("<string>a 1 ") < text.IndexOf("<string>b 2 "), text);
        Assert.True(text.IndexOf("<string>Alpha ") < text.IndexOf("<string>Zed "), text);

        File.Delete(s.path);
        // A folder at that path makes the next write fail.
        Directory.CreateDirectory(s.path); // a folder where the file goes
        using var cap = Log.Capture();
        string? answer = null;
        s.ReportProgress("Pocus", 100, e => answer = e);
        // The caller gets the bare error, while the log line puts "game services: " in front of
        // it.
        Assert.Equal($"{s.path} is a folder, not a file", answer);
        Assert.Equal([$"game services: {s.path} is a folder, not a file"], cap.errors);
    }

    [Fact]
    public void A_healthy_file_is_read_without_writing_and_dates_without_a_zone_are_universal()
    {
        // Three entries are unusable: "bad" has no date, the next has an empty name before its
        // space, and "Other x" has no numeric score. They are skipped without an error, and the
        // rest is still read.
        File.WriteAllText(_dir.File(LocalGameServices.FileName), """
            <?xml version="1.0" encoding="utf-8"?>
            <GameServicesRecord>
              <achievements><string>Pocus 2026-01-02T03:04:05</string><string>bad</string><string> 2026-01-02T03:04:05</string></achievements>
              <scores><string>ForestDraft 120 2026-01-02T03:04:05Z</string><string>Other x 2026-01-02</string></scores>
            </GameServicesRecord>
            """);
        // The capture has to start before the constructor, because that is where the file is read.
        using var cap = Log.Capture();
        var s = new LocalGameServices(_dir.path);
        Assert.Empty(cap.lines);
        Assert.Equal([LocalGameServices.FileName], _dir.Files());
        var date = s.earned["Pocus"];
        // DateTime equality ignores the kind, so the comparison below would pass for an
        // unspecified one; the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, date.Kind);
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), date);
        Assert.Single(s.earned);
        Assert.Equal(120, Assert.Single(s.bestScores).Value.score);
    }

    [Fact]
    public void A_damaged_file_gives_up_only_its_own_lists_entries_and_is_told()
    {
        var path = _dir.File(LocalGameServices.FileName);
        // The text breaks off inside an entry and closes none of its open elements. Fake and Deep
        // are well-formed entries in the wrong place, one in an unknown list and one nested a
        // level too deep, so neither may be taken as earned.
        File.WriteAllText(path, """
            <?xml version="1.0" encoding="utf-8"?>
            <GameServicesRecord>
              <!-- kept by hand -->
              <notes><string>Fake 2026-01-01T00:00:00Z</string></notes>
              <achievements>
                <string>Pocus 2026-01-01T00:00:00Z</string>
                <other><string>Deep 2026-01-01T00:00:00Z</string></other>
              </achievements>
              <scores><string>ForestDraft 90 2026-01-01T00:00:00Z</string><string>Cut
            """);
        using var cap = Log.Capture();
        var s = new LocalGameServices(_dir.path);
        Assert.Equal(["Pocus"], s.earned.Keys);
        Assert.Equal(90, s.bestScores["ForestDraft"].score);
        Assert.StartsWith($"game services: {path}: ", Assert.Single(cap.errors));
        // what was saved replaces the damaged file, which is kept aside
        Assert.Equal(["Pocus"], new LocalGameServices(_dir.path).earned.Keys);
        // Exactly one file set aside also shows that the second load found a healthy file and did
        // not repeat the rescue.
        Assert.Single(_dir.Files(), f => f.StartsWith(LocalGameServices.FileName + ".broken-"));
    }
}
