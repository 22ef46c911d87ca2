/*
 * Runs the invitation functions over an in-memory tree and a local social network that share one
 * clock. A test first lays down evidence, such as logins, app requests or records, then calls
 * Record or Issue as Ada and reads the tree back as the server. The order matters: an app request
 * lets Record write an invitation, and that record lets Issue put a credit into the ledger.
 * Refusals come out as FunctionException.
 */
using Vantelo.Backend.Auth;
using Vantelo.Backend.Functions;
using Vantelo.Backend.Social;
using Vantelo.Backend.Social.Invitations;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;
using F = Vantelo.Protocol.Social.InvitationRewards;
using R = Vantelo.Protocol.Social.InvitationRecord;

namespace Vantelo.Backend.Tests.Social;

/// <summary>The server records an invitation and pays a reward only for what the social network and the tree account for.</summary>
public sealed class InvitationFunctionsTests : IDisposable
{
    private const string Ada = "100001";
    private const string Bruno = "100002";
    private const string Chiara = "100003";
    private const string Dmitri = "100004";
    /// <summary>
    /// Ada's account id in the game, separate from her id on the social network. App requests carry
    /// it as their data, and that ties an invitation to this account.
    /// </summary>
    private const string AdaUid = "uAda";

    private readonly TreeDbHarness tree = TreeDbHarness.InMemory();
    private readonly LocalSocialNetwork social;
    private readonly InvitationFunctions functions;
    /// <summary>
    /// Carries both the account id and the social id; without the second, recording is refused.
    /// </summary>
    private readonly TreeIdentity ada = TreeIdentity.User(AdaUid, Ada);

    public InvitationFunctionsTests()
    {
        social = new LocalSocialNetwork(tree.Time, null, PasswordHashOptions.Fast);
        functions = new InvitationFunctions(tree.Server, social, tree.Time);
    }

    public void Dispose() => tree.Dispose();

    [Fact]
    public void Only_invitations_the_network_holds_are_recorded_and_a_record_is_never_written_over()
    {
        var adaToken = social.LogIn(Ada, "ada's own secret", ["public_profile"]).Token;
        // Logging in makes Dmitri a user of the app, which is why the invitation sent to him below
        // is not recorded.
        social.LogIn(Dmitri, "dmitri's secret", ["public_profile"]);
        // No filter is passed, because the filter for people without the app would refuse Dmitri
        // as a recipient.
        social.SendAppRequest(adaToken, "m", "t", null, AdaUid, [Bruno, Chiara, Dmitri]);
        // Bruno was invited by a request carrying somebody else's account id too: it proves nothing for Ada.
        social.SendAppRequest(adaToken, "m", "t", null, "uOther", [Bruno]);
        // Chiara's record is written beforehand as already rewarded, so overwriting it would show
        // as a status set back to invited, which would open the way to a second reward.
        tree.Server.Set(R.PathOf(AdaUid, R.Invited, Chiara), TreeValue.SetAt(R.New(R.Invited, Chiara, TreeValue.Of(1L)), TreePath.Parse(R.StatusKey), TreeValue.Of(R.RewardedStatus)));

        // Bruno: new. Chiara: collected before, kept. Dmitri: uses the game already. Emi: never invited. "a b": not an id; Ada herself.
        var reply = functions.Record(ada, Fbids(Bruno, Chiara, Dmitri, "100005", "a b", Ada));

        // Six ids go in, but only Bruno counts as new and Chiara as duplicate; the other four
        // appear in neither number.
        Assert.Equal(1, reply!.Child(F.NewKey)!.Long);
        Assert.Equal(1, reply.Child(F.DuplicateKey)!.Long);
        Assert.Equal(R.InvitedStatus, tree.Server.Get(R.PathOf(AdaUid, R.Invited, Bruno) + "/" + R.StatusKey)!.Text);
        Assert.Equal(R.RewardCoins, tree.Server.Get(R.PathOf(AdaUid, R.Invited, Bruno) + "/" + R.RewardKey)!.Long);
        Assert.Equal(R.RewardedStatus, tree.Server.Get(R.PathOf(AdaUid, R.Invited, Chiara) + "/" + R.StatusKey)!.Text);
        Assert.Equal(2, tree.Server.Get(R.BranchOf(AdaUid) + "/" + R.Invited)!.ChildCount);
        // Recording alone pays nothing; the ledger stays absent until a reward is issued.
        Assert.Null(tree.Server.Get(CreditRecord.LedgerOf(AdaUid)));

        // The same call again records nothing more.
        var again = functions.Record(ada, Fbids(Bruno));
        Assert.Equal(0, again!.Child(F.NewKey)!.Long);
        Assert.Equal(1, again.Child(F.DuplicateKey)!.Long);
    }

    /// <summary>
    /// Each row breaks one condition: a caller without a social id, the list under a wrong key, or
    /// text where the list belongs.
    /// </summary>
    [Theory]
    [InlineData(false, "fbids", true)]
    [InlineData(true, "none", true)]
    [InlineData(true, "fbids", false)]
    public void Recording_needs_a_social_login_and_a_list_of_friends(bool socialLogin, string key, bool withFriends)
    {
        var caller = socialLogin ? ada : TreeIdentity.User(AdaUid);
        var data = TreeValue.Map((key, withFriends ? Fbids(Bruno)!.Child(F.FbidsKey) : TreeValue.Of("x")));
        Assert.Throws<FunctionException>(() => functions.Record(caller, data));
    }

    [Fact]
    public void A_reward_is_issued_once_and_only_for_a_recorded_invitation_and_a_real_sign_in()
    {
        var adaToken = social.LogIn(Ada, "ada's own secret", ["public_profile"]).Token;
        social.SendAppRequest(adaToken, "m", "t", null, AdaUid, [Bruno]);
        // The app request exists already, but Issue looks for the record, so it refuses until
        // Record has run.
        Assert.Throws<FunctionException>(() => functions.Issue(ada, Reward(R.Invited, Bruno)));
        functions.Record(ada, Fbids(Bruno));

        Assert.Equal(F.InviteCreditId(Bruno), functions.Issue(ada, Reward(R.Invited, Bruno))!.Child(F.CreditKey)!.Text);
        // The credit id is derived from the friend's id, so a repeated call answers with the same
        // id and adds no second entry, as the single ledger child below confirms.
        Assert.Equal(F.InviteCreditId(Bruno), functions.Issue(ada, Reward(R.Invited, Bruno))!.Child(F.CreditKey)!.Text);
        var credit = CreditRecord.FromTree(tree.Server.Get(CreditRecord.PathOf(AdaUid, F.InviteCreditId(Bruno))))!;
        // A coin is 100 cents, so this is 500 coins.
        Assert.Equal(50_000, credit.Cents);
        Assert.Equal(CreditRecord.Invitation, credit.Reason);
        Assert.Single(tree.Server.Get(CreditRecord.LedgerOf(AdaUid))!.Children);

        // No registration yet; then a record without the sign-in behind it; then both.
        Assert.Throws<FunctionException>(() => functions.Issue(ada, Reward(R.Registered, Bruno)));
        // Written straight into the tree to have a registration record while Bruno has never
        // logged in. The record alone is not enough; his login two lines on supplies the missing
        // proof.
        tree.Server.Set(R.PathOf(AdaUid, R.Registered, Bruno), R.New(R.Registered, Bruno, TreeValue.Of(2L)));
        Assert.Throws<FunctionException>(() => functions.Issue(ada, Reward(R.Registered, Bruno)));
        social.LogIn(Bruno, "bruno's own secret", ["public_profile"]);
        Assert.Equal(F.RegisteredCreditId(Bruno), functions.Issue(ada, Reward(R.Registered, Bruno))!.Child(F.CreditKey)!.Text);
        // The invitation and the registration of one friend are separate credits with separate
        // ids, so both are kept.
        Assert.Equal(2, tree.Server.Get(CreditRecord.LedgerOf(AdaUid))!.ChildCount);

        // Somebody else asking for Ada's friend finds no invitation of his own.
        Assert.Throws<FunctionException>(() => functions.Issue(TreeIdentity.User("uOther", Chiara), Reward(R.Invited, Bruno)));
        // The list name and the friend's id come from the caller and end up in a tree path, so an
        // unknown list and an id with a parent step must both be refused.
        Assert.Throws<FunctionException>(() => functions.Issue(ada, Reward("Balance", Bruno)));
        Assert.Throws<FunctionException>(() => functions.Issue(ada, Reward(R.Invited, "../" + Bruno)));
    }

    /// <summary>
    /// Builds the friend list as a map with the ids as keys. Ids go in unchecked, so malformed ones
    /// reach the function under test.
    /// </summary>
    private static TreeValue? Fbids(params string[] ids) =>
        TreeValue.Map((F.FbidsKey, TreeValue.Map(ids.Select(id => new KeyValuePair<string, TreeValue?>(id, TreeValue.True)))));

    private static TreeValue? Reward(string list, string fbid) =>
        TreeValue.Map((F.ListKey, TreeValue.Of(list)), (F.FbidKey, TreeValue.Of(fbid)));
}
