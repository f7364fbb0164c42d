namespace Ballistic.Engine;

/// <summary>How the simulated ad network behaves (chosen on the command line with <c>--ads MODE</c>).</summary>
public enum AdServiceBehaviour
{
    /// <summary>Ads load after a short delay, play with a countdown and can be closed early.</summary>
    Normal = 0,
    /// <summary>Ads are ready as soon as the service is, and never run out.</summary>
    AlwaysAvailable = 1,
    /// <summary>The service starts but never has an ad or a banner.</summary>
    NeverAvailable = 2,
    /// <summary>Ads play, but every rewarded video reports skipped.</summary>
    AlwaysSkipped = 3,
    /// <summary>Ads look available, but every show fails at once.</summary>
    AlwaysFailed = 4,
    /// <summary>Ads play, but no outcome of a shown ad is ever reported.</summary>
    NeverAnswers = 5,
    /// <summary>Every outcome of a shown ad is reported twice.</summary>
    AnswersTwice = 6,
}
