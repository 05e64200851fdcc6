using System.Globalization;
using System.Xml;

namespace Velmora.Engine;

/// <summary>The sign-in states of the game services, with the numbers the platform gives them.</summary>
public enum SignInStatus { NotAvailable = 0, Authenticating = 1, Authenticated = 2 }

/// <summary>A leaderboard's best score and when it was made.</summary>
public readonly record struct LeaderboardScore(int score, DateTime date);

/// <summary>The stored form of the game services: one "id date" text per earned achievement, one "id score date" per leaderboard.</summary>
public sealed class GameServicesRecord
{
    public List<string> achievements = [];
    public List<string> scores = [];
}

/// <summary>
/// The desktop build's game services: a sign-in that completes at the next <see cref="Update"/>, the earned
/// achievements with the date each was first earned and the best score of each leaderboard, kept in
/// "gameServices.dat" in the data folder with its backup like the save files. An achievement earned again keeps
/// its first date and writes nothing. A file that cannot be read is moved aside, never overwritten, and what is
/// readable of it and of its backup is kept. Events are raised on the caller's thread.
/// </summary>
public sealed class LocalGameServices
{
    public const string FileName = "gameServices.dat";

    readonly Dictionary<string, DateTime> _earned = new(StringComparer.Ordinal);
    readonly Dictionary<string, LeaderboardScore> _best = new(StringComparer.Ordinal);
    bool _signInPending;

    public readonly string path;

    /// <summary>The time an achievement or a score is recorded with.</summary>
    public Func<DateTime> clock = () => DateTime.UtcNow;

    /// <summary>When set, the next sign-in ends with this error instead (a platform that refuses).</summary>
    public string? signInError;

    public SignInStatus status { get; private set; } = SignInStatus.NotAvailable;

    public bool isSignedIn => status == SignInStatus.Authenticated;

    /// <summary>The sign-in status changed (the error is null), or a sign-in failed (the error says why).</summary>
    public event Action<SignInStatus, string?>? StatusChanged;

    /// <summary>The achievements or the leaderboards were asked to be shown.</summary>
    public event Action? AchievementsShown, LeaderboardsShown;

    public IReadOnlyDictionary<string, DateTime> earned => _earned;
    public IReadOnlyDictionary<string, LeaderboardScore> bestScores => _best;

    public LocalGameServices(string? folder = null)
    {
        path = Path.Combine(folder ?? DataFolder.path, FileName);
        Load();
    }

    /// <summary>Starts a sign-in; it completes at the next <see cref="Update"/>.</summary>
    public void Authenticate()
    {
        if (isSignedIn || _signInPending) return;
        _signInPending = true;
        status = SignInStatus.Authenticating;
        StatusChanged?.Invoke(status, null);
    }

    public void SignOut()
    {
        _signInPending = false;
        status = SignInStatus.NotAvailable;
    }

    /// <summary>Completes a sign-in under way.</summary>
    public void Update()
    {
        if (!_signInPending) return;
        _signInPending = false;
        if (signInError is { } error)
        {
            signInError = null;
            status = SignInStatus.NotAvailable;
            StatusChanged?.Invoke(status, error);
            return;
        }
        status = SignInStatus.Authenticated;
        StatusChanged?.Invoke(status, null);
    }

    /// <summary>
    /// Records the achievement as earned at 100 percent or more, once: a later report keeps the first date.
    /// The callback gets null on success or what went wrong.
    /// </summary>
    public void ReportProgress(string id, double percent, Action<string?>? done = null)
    {
        if (!isSignedIn)
        {
            done?.Invoke("not signed in");
            return;
        }
        if (percent < 100 || _earned.ContainsKey(id))
        {
            done?.Invoke(null);
            return;
        }
        _earned[id] = clock();
        var error = Save();
        done?.Invoke(error);
    }

    /// <summary>Keeps the score when it beats the leaderboard's best. The callback gets null on success or what went wrong.</summary>
    public void ReportScore(string leaderboardId, int score, Action<string?>? done = null)
    {
        if (!isSignedIn)
        {
            done?.Invoke("not signed in");
            return;
        }
        if (_best.TryGetValue(leaderboardId, out var best) && best.score >= score)
        {
            done?.Invoke(null);
            return;
        }
        _best[leaderboardId] = new LeaderboardScore(score, clock());
        var error = Save();
        done?.Invoke(error);
    }

    public void ShowAchievements() => AchievementsShown?.Invoke();

    public void ShowLeaderboards() => LeaderboardsShown?.Invoke();

    /// <summary>Writes the record; returns null, or the fault (also logged) when the file could not be written.</summary>
    string? Save()
    {
        var record = new GameServicesRecord
        {
            achievements = _earned.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + " " + Stamp(p.Value)).ToList(),
            scores = _best.OrderBy(p => p.Key, StringComparer.Ordinal)
                .Select(p => p.Key + " " + p.Value.score.ToString(CultureInfo.InvariantCulture) + " " + Stamp(p.Value.date)).ToList(),
        };
        try
        {
            RecordFile.Save(path, record);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var problem = PlainFile.Describe(path, e);
            Log.Error("game services: " + problem);
            return problem;
        }
    }

    static string Stamp(DateTime date) => date.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);

    void Load()
    {
        var read = RecordFile.Load<GameServicesRecord>(path);
        foreach (var error in read.errors) Log.Error("game services: " + error);
        if (read.record is { } record) Take(record);
        // an unreadable file gives up what it still holds before the fault
        foreach (var aside in read.movedAside) Take(Salvage(aside));
        if (read.movedAside.Count > 0 && (_earned.Count > 0 || _best.Count > 0)) Save();
    }

    /// <summary>Adds the record's readable entries; an achievement keeps its earliest date, a leaderboard its best score.</summary>
    void Take(GameServicesRecord record)
    {
        foreach (var line in record.achievements ?? [])
        {
            var parts = line.Split(' ');
            if (parts.Length != 2 || parts[0].Length == 0 || !TryDate(parts[1], out var date)) continue;
            if (!_earned.TryGetValue(parts[0], out var had) || date < had) _earned[parts[0]] = date;
        }
        foreach (var line in record.scores ?? [])
        {
            var parts = line.Split(' ');
            if (parts.Length != 3 || parts[0].Length == 0 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var score)
                || !TryDate(parts[2], out var date)) continue;
            if (!_best.TryGetValue(parts[0], out var had) || score > had.score) _best[parts[0]] = new LeaderboardScore(score, date);
        }
    }

    static bool TryDate(string text, out DateTime date) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out date);

    static readonly XmlReaderSettings SalvageSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreWhitespace = true,
    };

    /// <summary>The list entries of a damaged record file, read up to its first fault.</summary>
    static GameServicesRecord Salvage(string file)
    {
        var record = new GameServicesRecord();
        try
        {
            var bytes = PlainFile.ReadAllBytes(file, RecordFile.MaxFileBytes);
            using var reader = XmlReader.Create(new MemoryStream(bytes), SalvageSettings);
            List<string>? list = null;
            while (!reader.EOF)
            {
                if (reader.NodeType == XmlNodeType.Element && reader.Depth == 1)
                    list = reader.Name switch { "achievements" => record.achievements, "scores" => record.scores, _ => null };
                if (reader.NodeType == XmlNodeType.Element && reader.Depth == 2 && reader.Name == "string" && list != null)
                {
                    var text = reader.ReadElementContentAsString();
                    list.Add(text);
                    continue;
                }
                reader.Read();
            }
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
        }
        return record;
    }
}
