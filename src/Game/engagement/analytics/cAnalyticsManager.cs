namespace Zorvane;

public class cAnalyticsManager : Behaviour
{
    private static readonly string[] s_ScoreRanges = BuildScoreRanges();

    protected override void Awake()
    {
        Main.AnalyticsManager = this;
    }

    /// <summary>One design event without a value; it reaches the analytics client only while analytics consent is on.</summary>
    public void NewDesignEvent(string eventName, Dictionary<string, object>? fields = null)
    {
    }

    /// <summary>
    /// The bucket label of a run score: steps of 500 below 5000, of 1000 up to 9999, of 10000 up to 49999, then "50000+".
    /// Negative scores fall in the first bucket.
    /// </summary>
    public static string GetScoreRange(int score)
    {
        if (score < 5000) return s_ScoreRanges[Math.Max(score, 0) / 500];
        if (score < 10000) return s_ScoreRanges[10 + (score - 5000) / 1000];
        if (score < 50000) return s_ScoreRanges[15 + (score - 10000) / 10000];
        return s_ScoreRanges[19];
    }

    private static string[] BuildScoreRanges()
    {
        var labels = new string[20];
        int i = 0;
        for (int low = 0; low < 5000; low += 500) labels[i++] = Range(low, low + 499);
        for (int low = 5000; low < 10000; low += 1000) labels[i++] = Range(low, low + 999);
        for (int low = 10000; low < 50000; low += 10000) labels[i++] = Range(low, low + 9999);
        labels[i] = "50000+";
        return labels;

        static string Range(int low, int high) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{low} - {high}");
    }
}
