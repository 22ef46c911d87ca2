namespace Vantelo.Client.State;

/// <summary>Process-wide state: who the user is, the mode and table, the hand under way, screen-to-screen selections and local settings.</summary>
/// <remarks>Fields are read and assigned directly on the main thread; <see cref="Reset"/> restores every documented initial value.</remarks>
public static partial class GameState
{
    // The user and the account.
    public static string? playerID;
    public static string? nickname = "";
    public static string? displayName = "";
    public static string? pic_url = "";
    public static bool playerIsPro;
    public static double Balance;
    public static long becomeProCount;
    public static long NLHCount;

    // Mode, table and hand.
    public static GameType gameType = GameType.NLH;
    public static string? ActivePlayersBranch;
    public static long TableSize;
    public static long nlhTableSize;
    public static long proPlayerTableSize;
    public static int numberOfPlayers = 6;
    public static bool ListeningForDBChanges;
    public static string? round = "preflop";
    public static bool gameStarted;
    public static double UserScore;

    // Challenges.
    public static string? challengeID;
    public static string? challengeName;
    public static long challengeTSize;
    public static long challengeNumHands;
    public static long challengePrize;
    public static string? challengeWinner;
    public static string? challengeOpponentID;
    public static string? challengeOpponentDisplayName;
    public static string? challengeOpponentPicURL;
    public static bool challengeOpponentHasCompleted;
    public static double challengeHandUserScore;
    public static double challengeHandOpponentScore;
    public static bool challengeHandOpponentCompleted;
    public static List<string> playedChallengeHands = [];
    public static List<string> unplayedChallengeHands = [];

    /// <summary>Hand id to that hand's row in the challenge details; the row type belongs to the challenge screens.</summary>
    public static Dictionary<string, object> challengeHandsDict = [];
    public static string? challengeHandID;
    public static ChallengeLoadedFrom challengeLoadedFrom;

    // Review and compare selections.
    public static ReviewType reviewType;
    public static string? reviewHandID;
    public static string? txn_id;

    /// <summary>Hand id (or txn id) to its row in the review list; the row type belongs to the review screens.</summary>
    public static Dictionary<string, object> reviewHandsDict = [];
    public static CompareType compareType;
    public static string? compareHandID;
    public static string? compareOpponentID;
    public static string? vanteloStatsTxnId1;
    public static string? vanteloStatsTxnId2;

    // Local settings, each mirrored in a device preference.
    public static bool isSoundEnabled = true;
    public static bool isVibrationEnabled = true;
    public static bool isNotificationsEnabled = true;

    /// <summary>Cards drawn with clubs green and diamonds blue, so no two suits share a colour.</summary>
    public static bool isFourColourDeck;

    /// <summary>Every text drawn larger, as far as its box holds it.</summary>
    public static bool isLargerText;
    public static bool vanteloGameTutorialSeen;
    public static bool challengesTutorialSeen;
    public static bool practiceModeTutorialSeen;
    public static int appOpenCount;

    /// <summary>Puts every field back to its initial value (tests; nothing in the game calls it).</summary>
    public static void Reset()
    {
        playerID = null;
        nickname = "";
        displayName = "";
        pic_url = "";
        playerIsPro = false;
        Balance = 0;
        becomeProCount = 0;
        NLHCount = 0;

        gameType = GameType.NLH;
        ActivePlayersBranch = null;
        TableSize = 0;
        nlhTableSize = 0;
        proPlayerTableSize = 0;
        numberOfPlayers = 6;
        ListeningForDBChanges = false;
        round = "preflop";
        gameStarted = false;
        UserScore = 0;

        challengeID = null;
        challengeName = null;
        challengeTSize = 0;
        challengeNumHands = 0;
        challengePrize = 0;
        challengeWinner = null;
        challengeOpponentID = null;
        challengeOpponentDisplayName = null;
        challengeOpponentPicURL = null;
        challengeOpponentHasCompleted = false;
        challengeHandUserScore = 0;
        challengeHandOpponentScore = 0;
        challengeHandOpponentCompleted = false;
        playedChallengeHands = [];
        unplayedChallengeHands = [];
        challengeHandsDict = [];
        challengeHandID = null;
        challengeLoadedFrom = ChallengeLoadedFrom.CHALLENGES;

        reviewType = ReviewType.PRO_HAND_FROM_TABLE;
        reviewHandID = null;
        txn_id = null;
        reviewHandsDict = [];
        compareType = CompareType.FROM_CHALLENGE_DETAILS;
        compareHandID = null;
        compareOpponentID = null;
        vanteloStatsTxnId1 = null;
        vanteloStatsTxnId2 = null;

        isSoundEnabled = true;
        isVibrationEnabled = true;
        isNotificationsEnabled = true;
        isFourColourDeck = false;
        isLargerText = false;
        vanteloGameTutorialSeen = false;
        challengesTutorialSeen = false;
        practiceModeTutorialSeen = false;
        appOpenCount = 0;
    }
}
