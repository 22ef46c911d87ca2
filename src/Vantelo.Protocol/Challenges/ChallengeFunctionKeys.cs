namespace Vantelo.Protocol.Challenges;

/// <summary>Names, request keys and reply keys of the two challenge functions.</summary>
public static class ChallengeFunctionKeys
{
    public const string CreateChallenge = "createChallenge";
    public const string SearchByNick = "searchByNick";

    public const string Uid = "uid";
    public const string OpponentUid = "ouid";
    public const string TableSize = "t_size";
    public const string NumHands = "num_hands";
    public const string Nick = "nick";

    public const string Result = "result";
    public const string Data = "data";
    public const string ChallengeId = "challenge_id";
    public const string Name = "name";

    /// <summary>The "result" of a call that did its work.</summary>
    public const string Success = "success";

    /// <summary>The "result" of a search that found nobody; its "data" is then <see cref="NotFoundLabel"/>, a colon, a blank and the name.</summary>
    public const string NotFound = "not-found";

    public const string NotFoundLabel = "No user found with nickname";

    /// <summary>The most players one search answers.</summary>
    public const int MaxSearchHits = 20;
}
