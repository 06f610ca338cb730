namespace Zorvane.ZVSocial;

/// <summary>A record's score histories by board name; a history that comes or goes is told to the record.</summary>
public sealed class ScoreHistoryMap : ObservedMap<string, ScoreHistory>
{
    private readonly cSocialPlayer m_Owner;

    internal ScoreHistoryMap(cSocialPlayer owner) => m_Owner = owner;

    protected override void Added(string key, ScoreHistory value)
    {
        value?.HeldBy(m_Owner);
        m_Owner.ScoresReshaped();
    }

    protected override void Removed(string key, ScoreHistory value)
    {
        if (value is not null && !Holds(value)) value.ReleasedBy(m_Owner);
        m_Owner.ScoresReshaped();
    }

    private bool Holds(ScoreHistory history)
    {
        foreach (var held in Values)
        {
            if (ReferenceEquals(held, history)) return true;
        }
        return false;
    }
}
