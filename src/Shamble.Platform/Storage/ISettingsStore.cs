namespace Shamble.Platform.Storage;

/// <summary>
/// The game's persistent key-value store of ints, floats and strings. A key holds one kind of
/// value; reading it as another kind gives the default. Every set is kept at once. Nothing here
/// throws at the game: a write the disk refuses is kept in memory and written when it can be
/// (<see cref="WriteProblem"/> says why it waits).
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Runs <paramref name="writes"/> as one whole: the sets and deletes it makes on the store
    /// are kept together or not at all, so a process killed half-way (or an exception thrown by
    /// <paramref name="writes"/>) leaves the values as they were before the batch. Reads inside
    /// the batch see its own writes. A batch inside a batch joins the outer one.
    /// </summary>
    void WriteBatch(Action<ISettingsStore> writes);

    /// <summary>
    /// From now on an int or float stored under <paramref name="key"/> reads within
    /// [<paramref name="min"/>, <paramref name="max"/>]: a stored number outside reads as the nearer
    /// end (with one log line). What is stored is left as it is, and an absent key still reads its default.
    /// </summary>
    void SetRange(string key, double min, double max);

    /// <summary>Why some of what was set has not reached the disk yet, as a short phrase ("the disk is full"), or null.</summary>
    string? WriteProblem { get; }

    /// <summary>Writes what is waiting when its next try is due; the frame loop calls it once a frame with the unscaled time.</summary>
    void WritePending(double now);
}
