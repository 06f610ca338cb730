namespace Zorvane.ZVSocial;

/// <summary>A record's all-time highscores by board name; a slot that comes or goes is told to the record.</summary>
public sealed class HighscoreMap : ObservedMap<string, cSocialPlayerScores>
{
    private readonly cSocialPlayer m_Owner;

    internal HighscoreMap(cSocialPlayer owner) => m_Owner = owner;

    protected override void Added(string key, cSocialPlayerScores value) => m_Owner.ScoresReshaped();

    protected override void Removed(string key, cSocialPlayerScores value) => m_Owner.ScoresReshaped();
}
