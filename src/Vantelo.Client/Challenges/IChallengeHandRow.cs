namespace Vantelo.Client.Challenges;

/// <summary>A row of the challenge hand list as the router reads it after a hand.</summary>
public interface IChallengeHandRow
{
    bool OpponentCompleted { get; }

    double OpponentScore { get; }
}
