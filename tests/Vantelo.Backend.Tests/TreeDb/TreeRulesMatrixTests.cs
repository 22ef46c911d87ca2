/*
 * Checks who may read and write what in the game's tree database, by trying single operations as
 * different players on a seeded tree. Each matrix row gives an identity, an operation, a path, a
 * value in a compact notation and the expected verdict; MatrixInEveryMemory doubles the rows and
 * Access_follows_the_table runs each on a new database filled by Seed. Parse and ParseUpdate read
 * the notation for fixtures and attempted writes alike. Verdicts depend on the seeded balances,
 * credits, seats and invitations, so Seed and the matrix must change together. Two further tests
 * cover hidden data, queries and listeners.
 */
using System.Globalization;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.TreeDb;

/// <summary>The access table as a matrix: location × identity × operation → allowed or denied.</summary>
public sealed class TreeRulesMatrixTests
{
    // Identities: "-" nobody signed in, "u1" the owner of most fixtures, "u2" another player (social id fb2), "u3" a stranger.
    public static TheoryData<string, string, string, string, bool> Matrix => new()
    {
        // who, operation, path, value, allowed
        { "-", "read", "LatestVersion/Android", "", true },
        { "u1", "set", "LatestVersion/Android", "t:1", false },
        { "-", "read", "Players/u1", "", false },
        { "u2", "read", "Players/u1", "", true },
        { "u2", "read", "Players", "", true },
        { "u1", "set", "Players/u1/display", "t:New name", true },
        { "u1", "update", "Players/u1", "nick=t:ab1,display=t:Player1", true },
        { "u1", "set", "Players/u1/pro", "b:true", false },
        { "u1", "set", "Players/u1", "m:nick=t:x,pro=b:true", false },
        { "u2", "set", "Players/u1/display", "t:hacked", false },
        { "u1", "read", "PlayersData/u1", "", true },
        { "u2", "read", "PlayersData/u1", "", false },
        { "u2", "read", "PlayersData/u1/Balance", "", false },
        { "u1", "set", "PlayersData/u1/Balance", "t:4500", true },
        { "u1", "set", "PlayersData/u1/Balance", "t:4999.99", true },
        { "u1", "set", "PlayersData/u1/Balance", "t:0", true },
        { "u1", "set", "PlayersData/u1/Balance", "t:5000", true },
        { "u1", "set", "PlayersData/u1/Balance", "l:4500", false },
        { "u1", "remove", "PlayersData/u1/Balance", "", false },
        { "u2", "set", "PlayersData/u1/Balance", "t:999999", false },
        // A balance is the canonical "0.##" text of an amount within the cap, and never rises without a credit.
        { "u1", "set", "PlayersData/u1/Balance", "t:5000.01", false },
        { "u1", "set", "PlayersData/u1/Balance", "t:99999999999", false },
        { "u1", "set", "PlayersData/u1/Balance", "t:abc", false },
        { "u1", "set", "PlayersData/u1/Balance", "t:-500", false },
        { "u1", "set", "PlayersData/u1/Balance", "t:NaN", false },
        { "u1", "set", "PlayersData/u1/Balance", "t:", false },
        { "u1", "set", "PlayersData/u1/Balance", "t:4500.00", false },
        { "u1", "set", "PlayersData/u1/Balance", "t:1e3", false },
        { "u1", "set", "PlayersData/u1/Balance", "t:12.345", false },
        { "u1", "set", "PlayersData/u1/Balance", "t: 4500", false },
        // An account without a balance gets exactly the start.
        { "u3", "set", "PlayersData/u3/Balance", "t:5000", true },
        { "u3", "set", "PlayersData/u3/Balance", "t:10000", false },
        // The ledger: the owner reads it and claims an open credit once, with his balance raised by exactly its amount.
        { "u1", "read", "Credits/u1", "", true },
        { "u2", "read", "Credits/u1", "", false },
        { "-", "read", "Credits/u1/c1", "", false },
        { "u1", "update", "", "PlayersData/u1/Balance=t:5250.5,Credits/u1/c1/claimed=b:true", true },
        { "u1", "update", "", "PlayersData/u1/Balance=t:5350.5,Credits/u1/c1/claimed=b:true,Credits/u1/c3/claimed=b:true", true },
        { "u1", "update", "", "PlayersData/u1/Balance=t:5300,Credits/u1/c1/claimed=b:true", false },
        { "u1", "update", "", "PlayersData/u1/Balance=t:5250,Credits/u1/c1/claimed=b:true", false },
        { "u1", "update", "", "PlayersData/u1/Balance=t:5250.5", false },
        { "u1", "set", "Credits/u1/c1/claimed", "b:true", false },
        { "u1", "update", "", "PlayersData/u1/Balance=t:5100,Credits/u1/c2/claimed=b:true", false },
        { "u1", "update", "", "PlayersData/u1/Balance=t:5100,Credits/u1/new/claimed=b:true", false },
        { "u1", "set", "Credits/u1/c2/claimed", "b:false", false },
        { "u1", "set", "Credits/u1/c1/amount", "t:99999", false },
        { "u1", "set", "Credits/u1/c9", "m:amount=t:100,reason=t:hand,issued=l:1,claimed=b:false", false },
        { "u1", "remove", "Credits/u1/c1", "", false },
        { "u2", "update", "", "PlayersData/u2/Balance=t:5250.5,Credits/u1/c1/claimed=b:true", false },
        // A purchase awaiting confirmation is the store's: its buyer neither reads, forges nor removes it.
        { "u1", "read", "StorePurchases/u1", "", false },
        { "u1", "read", "StorePurchases/u1/r1", "", false },
        { "u2", "read", "StorePurchases/u1", "", false },
        { "-", "read", "StorePurchases", "", false },
        { "u1", "set", "StorePurchases/u1/r2", "m:product=t:coin_50000,issued=l:1,signature=t:x", false },
        { "u1", "remove", "StorePurchases/u1/r1", "", false },
        { "u1", "set", "StorePurchases/u1/r1/product", "t:coin_50000", false },
        { "u1", "set", "PlayersData/u1/LastLogin", "sv", true },
        { "u1", "set", "PlayersData/u1/LastLogin", "l:4102444800000", false },
        { "u1", "set", "PlayersData/u3/BecomeProCount", "l:0", false },
        { "u3", "set", "PlayersData/u3/BecomeProCount", "l:0", true },
        { "u3", "set", "PlayersData/u3/BecomeProCount", "l:7", false },
        { "u1", "remove", "PlayersData/u1/BecomeProCount", "", false },
        { "u1", "set", "PlayersData/u1/NLHCount", "l:500", false },
        { "u1", "set", "PlayersData/u1/NLHHands/h1/score", "l:99", false },
        { "u1", "remove", "PlayersData/u1", "", false },
        // Achievement records: counts only rise one at a time; what was collected is the server's to write.
        { "u1", "set", "PlayersData/u1/Rewards/aces/count", "l:3", true },
        { "u1", "set", "PlayersData/u1/Rewards/aces/count", "l:5", false },
        { "u1", "set", "PlayersData/u1/Rewards/aces/count", "l:1", false },
        { "u1", "remove", "PlayersData/u1/Rewards/aces", "", false },
        { "u1", "set", "PlayersData/u1/Rewards/aces/level1/awarded", "b:false", false },
        { "u1", "set", "PlayersData/u1/Rewards/aces/level2/awarded", "b:false", true },
        { "u1", "set", "PlayersData/u1/Rewards/aces/level4/awarded", "b:false", false },
        { "u1", "set", "PlayersData/u1/Rewards/aces", "m:count=l:0,level1=m:awarded=b:false", false },
        { "u1", "set", "PlayersData/u1/Rewards/bluffer", "m:count=l:0,level1=m:awarded=b:false,level2=m:awarded=b:false", true },
        { "u1", "set", "PlayersData/u1/Rewards/win10/count", "l:3", false },
        { "u1", "set", "PlayersData/u1/Rewards/royal_flush/count", "l:1", true },
        { "u1", "set", "PlayersData/u1/Rewards/royal_flush/count", "l:7", false },
        { "u1", "set", "PlayersData/u1/Rewards/no_flop", "m:count=l:0,awarded_count=l:0", true },
        { "u1", "set", "PlayersData/u1/Rewards/super_winner/awarded_count", "l:0", false },
        { "u1", "set", "PlayersData/u1/Rewards/super_winner/count", "l:0", false },
        { "u1", "set", "PlayersData/u1/Rewards/super_winner/count", "l:5", true },
        { "u1", "set", "PlayersData/u1/Rewards/super_winner/last_paid", "l:9", false },
        { "u2", "set", "PlayersData/u1/Rewards/aces/count", "l:3", false },
        // What the server announced backs the counts: nobody but the server reads or writes it.
        { "u1", "read", "GameServerData/RewardAnnouncements/u1", "", false },
        { "u1", "set", "GameServerData/RewardAnnouncements/u1/aces", "l:50", false },
        // Invitations: the server records them; the owner only collects, in the write that claims the reward's credit.
        { "u1", "set", "PlayersData/u1/Social/Invited/fb9", "m:fbid=t:fb9,status=t:invited,reward=l:500,timestamp=sv", false },
        { "u1", "update", "PlayersData/u1/Social/Invited", "fb9=m:fbid=t:fb9", false },
        { "u2", "set", "PlayersData/u1/Social/Invited/fb9", "m:fbid=t:fb9", false },
        { "u1", "update", "", "PlayersData/u1/Balance=t:5500,Credits/u1/invite-fb7/claimed=b:true,PlayersData/u1/Social/Invited/fb7/status=t:rewarded", true },
        { "u1", "update", "", "PlayersData/u1/Balance=t:5500,Credits/u1/invite-fb7/claimed=b:true", true },
        { "u1", "set", "PlayersData/u1/Social/Invited/fb7/status", "t:rewarded", false },
        { "u1", "update", "", "PlayersData/u1/Balance=t:5500,Credits/u1/invite-fb7/claimed=b:true,PlayersData/u1/Social/Invited/fb7/status=t:collected", false },
        { "u1", "update", "", "PlayersData/u1/Balance=t:5500,Credits/u1/invite-fb7/claimed=b:true,PlayersData/u1/Social/Invited/fb7/reward=l:5000", false },
        { "u1", "update", "", "PlayersData/u1/Balance=t:5500,Credits/u1/registered-fb5/claimed=b:true,PlayersData/u1/Social/Invited/fb7/status=t:rewarded", false },
        { "u1", "set", "PlayersData/u1/Social/Invited/fb8/status", "t:invited", false },
        { "u1", "set", "PlayersData/u1/Social/Invited/fb6/status", "t:rewarded", true },
        { "u1", "set", "PlayersData/u1/Social/Invited/fb5/status", "t:invited", false },
        { "u1", "remove", "PlayersData/u1/Social/Invited/fb7", "", false },
        // The one cross-user write: an invited friend (u2 is fb2 on the network) records his registration once, whole.
        { "u2", "set", "PlayersData/u1/Social/Registered/fb2", "m:fbid=t:fb2,status=t:registered,reward=l:500,timestamp=sv", true },
        { "u2", "set", "PlayersData/u1/Social/Registered/fb2", "m:fbid=t:fb2,status=t:rewarded,reward=l:500,timestamp=sv", false },
        { "u2", "set", "PlayersData/u1/Social/Registered/fb2", "m:fbid=t:fb2,status=t:registered,reward=l:5000,timestamp=sv", false },
        { "u2", "set", "PlayersData/u1/Social/Registered/fb2", "m:fbid=t:fb2,status=t:registered,reward=l:500,timestamp=l:1", false },
        { "u2", "set", "PlayersData/u1/Social/Registered/fb2", "m:fbid=t:fb3,status=t:registered,reward=l:500,timestamp=sv", false },
        { "u2", "set", "PlayersData/u1/Social/Registered/fb2", "m:fbid=t:fb2,status=t:registered,reward=l:500,timestamp=sv,extra=t:x", false },
        { "u2", "set", "PlayersData/u1/Social/Registered/fb2", "m:fbid=t:fb2,status=t:registered", false },
        { "u2", "set", "PlayersData/u1/Social/Registered/fb3", "m:fbid=t:fb3,status=t:registered,reward=l:500,timestamp=sv", false },
        { "u3", "set", "PlayersData/u1/Social/Registered/fb2", "m:fbid=t:fb2,status=t:registered,reward=l:500,timestamp=sv", false },
        { "u2", "set", "PlayersData/u1/Social/Invited/fb2/status", "t:rewarded", false },
        // ... only under an inviter who invited him, never over a record that is there, and nothing else of the inviter's.
        { "u2", "set", "PlayersData/u3/Social/Registered/fb2", "m:fbid=t:fb2,status=t:registered,reward=l:500,timestamp=sv", false },
        { "u2", "set", "PlayersData/u4/Social/Registered/fb2", "m:fbid=t:fb2,status=t:registered,reward=l:500,timestamp=sv", false },
        { "u2", "set", "PlayersData/u4/Social/Registered/fb2/status", "t:registered", false },
        { "u2", "remove", "PlayersData/u4/Social/Registered/fb2", "", false },
        { "u2", "set", "PlayersData/u1/Balance", "t:4000", false },
        { "u2", "read", "PlayersData/u1/Social", "", false },
        { "u1", "set", "PlayersData/u1/Social/Registered/fb6", "m:fbid=t:fb6,status=t:registered,reward=l:500,timestamp=sv", false },
        { "u1", "update", "", "PlayersData/u1/Balance=t:5500,Credits/u1/registered-fb5/claimed=b:true,PlayersData/u1/Social/Registered/fb5/status=t:rewarded", true },
        { "u1", "set", "PlayersData/u1/Social/Registered/fb5/status", "t:rewarded", false },
        { "u1", "update", "", "PlayersData/u1/Balance=t:5500,Credits/u1/invite-fb7/claimed=b:true,PlayersData/u1/Social/Registered/fb5/status=t:rewarded", false },
        { "u1", "update", "", "WaitingQ/u1/t_size=l:6,WaitingQ/u1/nick=t:n", true },
        { "u1", "set", "WaitingQ/u2", "m:t_size=l:6", false },
        { "u1", "set", "ChallengeQ/u1", "m:challenge_id=t:c1", true },
        { "u1", "set", "BecomeProQ/u1", "m:t_size=l:6", true },
        { "u2", "read", "WaitingQ/u1", "", false },
        { "u1", "read", "ActivePlayers/Tables6P/u1", "", true },
        { "u2", "read", "ActivePlayers/Tables6P/u1", "", false },
        { "u1", "remove", "ActivePlayers/Tables6P/u1", "", true },
        { "u1", "set", "ActivePlayers/Tables6P/u1/seat", "t:s1", false },
        { "u2", "remove", "ActivePlayers/Tables6P/u1", "", false },
        { "u2", "read", "Tables/Tables6P/t1/GamePlay", "", true },
        { "u1", "push", "Tables/Tables6P/t1/GamePlay", "m:type=t:fake", false },
        { "u1", "read", "Tables/Tables6P/t1/Table/u1", "", true },
        { "u2", "read", "Tables/Tables6P/t1/Table/u1", "", false },
        { "u1", "push", "Tables/Tables6P/t1/UserAction/u1", "m:type=t:action", true },
        { "u2", "push", "Tables/Tables6P/t1/UserAction/u1", "m:type=t:action", false },
        { "u1", "push", "Tables/Tables6P/t1/Chat", "m:data=t:Hello,from=t:One,timestamp=sv", true },
        // Chat: only a player seated at that table, under his own public name, with the server's time and nothing else.
        { "u2", "push", "Tables/Tables6P/t1/Chat", "m:data=t:Hello,from=t:Two,timestamp=sv", false },
        { "u1", "push", "Tables/Tables6P/t2/Chat", "m:data=t:Hello,from=t:One,timestamp=sv", false },
        { "u1", "push", "Tables/Tables9P/t1/Chat", "m:data=t:Hello,from=t:One,timestamp=sv", false },
        { "u1", "push", "Tables/Tables6P/t1/Chat", "m:data=t:Hello,from=t:Two,timestamp=sv", false },
        { "u1", "push", "Tables/Tables6P/t1/Chat", "m:data=t:Hello,from=t:One,timestamp=l:1", false },
        { "u1", "push", "Tables/Tables6P/t1/Chat", "m:data=t:Hello,from=t:One,timestamp=t:now", false },
        { "u1", "push", "Tables/Tables6P/t1/Chat", "m:data=t:Hello,from=t:One", false },
        { "u1", "push", "Tables/Tables6P/t1/Chat", "m:data=t:Hello,from=t:One,timestamp=sv,fuid=t:u2", false },
        { "u1", "push", "Tables/Tables6P/t1/Chat", "m:data=t:,from=t:One,timestamp=sv", false },
        { "u1", "push", "Tables/Tables6P/t1/Chat", "m:data=l:5,from=t:One,timestamp=sv", false },
        { "u1", "push", "Tables/Tables6P/t1/Chat", "m:data=t:" + new string('x', 500) + ",from=t:One,timestamp=sv", true },
        { "u1", "push", "Tables/Tables6P/t1/Chat", "m:data=t:" + new string('x', 501) + ",from=t:One,timestamp=sv", false },
        { "u1", "set", "Tables/Tables6P/t1/Chat/m1", "", false },
        { "u4", "push", "Tables/Tables6P/t1/Chat", "m:data=t:Hello,from=t:Four,timestamp=sv", false },
        { "u2", "read", "Tables/Tables6P/t1/Chat", "", true },
        { "u2", "set", "Tables/Tables6P/t1/Chat/m1/data", "t:edited", false },
        { "u2", "remove", "Tables/Tables6P/t1/Chat", "", false },
        { "-", "push", "Tables/Tables6P/t1/Chat", "m:data=t:x", false },
        { "u1", "set", "Timestamp", "m:timestamp=sv", true },
        { "u1", "set", "Timestamp", "m:timestamp=t:now,x=l:1", false },
        { "u1", "set", "Timestamp", "m:timestamp=l:4102444800000", false },
        { "u1", "set", "Timestamp", "m:timestamp=l:0", false },
        { "u1", "set", "Timestamp", "m:timestamp=t:now", false },
        { "-", "set", "Timestamp", "m:timestamp=sv", false },
        { "u2", "set", "LastActivePlayer/last", "m:fuid=t:u2,nick=t:ab2", true },
        { "u2", "set", "LastActivePlayer/last", "m:fuid=t:u1", false },
        { "u3", "set", "LastActivePlayer/last", "m:fuid=t:u3", false },
        { "u3", "read", "NLHHands/x1", "", true },
        { "u3", "read", "NLHHands", "", false },
        { "u1", "read", "NLHHands", "", false },
        { "u3", "read", "ChalProHands", "", false },
        { "u3", "read", "ChalProHands/h1", "", false },
        { "u3", "read", "NLHHandScoreCounts", "", false },
        { "u3", "read", "BestNLHPlayers", "", false },
        { "u3", "set", "NLHHandScoreCounts/h1s1", "m:10=l:1", false },
        { "u1", "read", "GameServerData/FinishedDeals/u1", "", false },
        { "u1", "set", "GameServerData/FinishedDeals/u1/h9", "t:s1", false },
        { "-", "read", "NLHHands/x1", "", false },
        { "u3", "set", "NLHHands/x1", "m:a=l:1", false },
        { "u3", "read", "ChalProHands/h1/u1", "", true },
        // A challenge is its two players' only; nobody reads the branch whole.
        { "u3", "read", "Challenges/c1", "", true },
        { "u1", "read", "Challenges/c1", "", true },
        { "u2", "read", "Challenges/c1/config", "", true },
        { "u1", "read", "Challenges", "", false },
        { "u1", "set", "Challenges/c1/hands/h1/u1/score", "l:99", false },
        { "u1", "set", "Challenges/c1/hands/h1/u1/completed", "b:true", false },
        { "u1", "set", "Challenges/c1/config/u1/status", "t:completed", false },
        { "u1", "set", "Challenges/c1/config/stakes", "l:1000000", false },
        { "u1", "set", "Challenges/c2", "m:config=t:x", false },
        // Pro-hand and challenge indexes: the owner reads them, only the server writes them.
        { "u1", "read", "PlayersData/u1/ChalProHands", "", true },
        { "u2", "read", "PlayersData/u1/ChalProHands", "", false },
        { "u1", "set", "PlayersData/u1/ChalProHands/h1", "m:gametype=t:becomepro,score=l:50", false },
        { "u1", "read", "PlayersData/u1/Challenges/c1", "", true },
        { "u2", "read", "PlayersData/u1/Challenges/c1", "", false },
        { "u1", "set", "PlayersData/u1/Challenges/c1/status", "t:completed", false },
        { "u1", "set", "PlayersData/u1/BecomeProCount", "l:100", false },
        // The two queues of recorded hands: the owner's requests.
        { "u1", "update", "BecomeProQ/u1", "t_size=l:6,nick=t:ab1,display=t:One", true },
        { "u2", "set", "BecomeProQ/u1", "m:t_size=l:6", false },
        { "u2", "read", "BecomeProQ/u1", "", false },
        { "u1", "update", "ChallengeQ/u1", "challenge_id=t:c1,hand_id=t:h1,t_size=l:6", true },
        { "u2", "read", "ChallengeQ/u1", "", false },
        { "u2", "set", "ChallengeQ/u1", "m:t_size=l:6", false },
        // A practice or challenge table is followed by the person seated there alone.
        { "u1", "read", "ActivePlayers/BecomePro/u1", "", true },
        { "u2", "read", "ActivePlayers/BecomePro/u1", "", false },
        { "u1", "remove", "ActivePlayers/BecomePro/u1", "", true },
        { "u1", "set", "ActivePlayers/Challenges/u1", "m:table=t:t9,seat=t:s1", false },
        { "u2", "read", "Tables/BecomePro/t9/GamePlay", "", true },
        { "u1", "set", "Tables/BecomePro/t9/GamePlay/g9", "m:type=t:joining", false },
        { "u1", "read", "GameServerData/ProHands", "", false },
        { "u1", "read", "GameServerData/ProHandPools/6", "", false },
        { "u1", "read", "GameServerData/ReservedHands/u1", "", false },
        { "u1", "set", "GameServerData/ReservedHands/u1/h1", "t:c1", false },
        { "u1", "set", "Challenges/c1/config/winner", "t:Player1", true },
        { "u3", "set", "Challenges/c1/config/winner", "t:Player3", false },
        { "u2", "set", "Challenges/c1/config/u2/popup_shown", "b:true", true },
        { "u2", "set", "Challenges/c1/config/u1/popup_shown", "b:true", false },
        { "u2", "set", "Challenges/c1/config/u2/total_score", "l:1000", false },
        // The entry fee is marked paid once, in the write that lowers the balance by exactly the fee (20 hands: 10000);
        // the mark holds the balance the debit left.
        { "u5", "update", "", "PlayersData/u5/Balance=t:15000,Challenges/c2/config/u5/fee_paid=t:15000", true },
        { "u5", "update", "", "PlayersData/u5/Balance=t:16000,Challenges/c2/config/u5/fee_paid=t:16000", false },
        { "u5", "update", "", "PlayersData/u5/Balance=t:14000,Challenges/c2/config/u5/fee_paid=t:14000", false },
        { "u5", "update", "", "PlayersData/u5/Balance=t:15000,Challenges/c2/config/u5/fee_paid=t:25000", false },
        { "u5", "update", "", "PlayersData/u5/Balance=t:15000,Challenges/c2/config/u5/fee_paid=b:true", false },
        { "u5", "set", "Challenges/c2/config/u5/fee_paid", "t:25000", false },
        // Paid already: a second debit changes the mark and is refused.
        { "u5", "update", "", "PlayersData/u5/Balance=t:5000,Challenges/c3/config/u5/fee_paid=t:5000", false },
        { "u2", "update", "", "PlayersData/u2/Balance=t:0,Challenges/c2/config/u2/fee_paid=t:0", false },
        { "u2", "update", "", "PlayersData/u5/Balance=t:15000,Challenges/c2/config/u5/fee_paid=t:15000", false },
        { "u2", "update", "", "PlayersData/u2/Balance=t:4000,Challenges/c1/config/u2/fee_paid=t:4000", false },
        { "u1", "set", "Challenges/c1/hands", "m:h=l:1", false },
        { "u3", "read", "NLHHandScoreCounts/h1s1", "", true },
        { "u3", "read", "BestNLHPlayers/h1s1", "", true },
        { "u1", "set", "LeaderboardNew/Daily/u1", "m:fuid=t:u1,display=t:P1,pro=b:false,score=l:10", true },
        // An entry is the owner's own record in the board's shape, its score backed by the server's award (here 30 - -10 = 40).
        { "u1", "set", "LeaderboardNew/Daily/u1", "m:fuid=t:u1,display=t:P1,pro=b:false,score=d:40.0,pic_url=t:p.png", true },
        { "u1", "set", "LeaderboardNew/Daily/u1", "m:fuid=t:u1,display=t:P1,pro=b:false,score=d:40.5", false },
        { "u1", "set", "LeaderboardNew/Daily/u1", "m:fuid=t:u1,display=t:P1,pro=b:false,score=t:10", false },
        { "u1", "set", "LeaderboardNew/Daily/u1", "m:fuid=t:u2,display=t:P1,pro=b:false,score=l:10", false },
        { "u1", "set", "LeaderboardNew/Daily/u1", "m:fuid=t:u1,display=t:P1,pro=b:true,score=l:10", false },
        { "u1", "set", "LeaderboardNew/Daily/u1", "m:fuid=t:u1,display=t:P1,pro=b:false,score=l:10,rank=l:1", false },
        { "u1", "set", "LeaderboardNew/Daily/u1", "m:score=l:10,display=t:P1", false },
        { "u1", "set", "LeaderboardNew/Weekly/u1", "m:fuid=t:u1,display=t:P1,pro=b:false,score=l:1", false },
        { "u2", "set", "LeaderboardNew/Daily/u2", "m:fuid=t:u2,display=t:Two,pro=b:true,score=l:5", true },
        { "u1", "set", "LeaderboardNew/AllTime/u1/display", "t:Renamed", true },
        { "u1", "set", "LeaderboardNew/AllTime/u1/score", "l:100", false },
        { "u1", "remove", "LeaderboardNew/AllTime/u1", "", true },
        { "u1", "read", "LeaderboardAwarded/Daily/u1", "", false },
        { "u1", "set", "LeaderboardAwarded/Daily/u1/sum", "d:1000.0", false },
        { "u1", "remove", "LeaderboardAwarded/Daily/u1", "", false },
        { "u1", "set", "LeaderboardNew/Daily/u2", "m:score=l:10", false },
        { "u1", "set", "LeaderboardNew/Monthly/u1", "m:score=l:10", false },
        { "u1", "remove", "LeaderboardNew/Daily", "", false },
        { "-", "read", "LeaderboardNew/Daily", "", false },
        { "u1", "read", "Leaderboard/AllTime", "", true },
        { "u1", "set", "Leaderboard/AllTime/k1/score", "l:1", false },
        { "u1", "read", "", "", false },
        { "u1", "set", "Unknown/branch", "t:x", false },
        { "u1", "read", "Unknown/branch", "", false },
    };

    /// <summary>The matrix over a database holding everything in memory, and over one that reads nearly everything from the store.</summary>
    public static TheoryData<string, string, string, string, bool, bool> MatrixInEveryMemory()
    {
        // The flag goes last to match the parameters of the test method: the five matrix columns,
        // then evicting. A row yields two cases, one for each setting, so a rule that looks up
        // other data, such as a seat or an open credit, must reach the same verdict when that data
        // has to come from the store.
        var rows = new TheoryData<string, string, string, string, bool, bool>();
        foreach (var evicting in new[] { false, true })
        {
            // Matrix builds its rows anew each time it is read, so the two passes share no row
            // objects.
            foreach (var row in Matrix)
            {
                // The columns are unpacked by position. A column added to Matrix has to be added
                // here, in the Add call and in the test's signature, in the same order.
                var (who, operation, path, value, allowed) = row.Data;
                rows.Add(who, operation, path, value, allowed, evicting);
            }
        }
        return rows;
    }

    /// <summary>
    /// The value column goes unused for read and remove, holds a single value for set and push, and
    /// a list of path=value pairs for update. An update can touch two branches in one write, and
    /// the rules judge that write as a whole: with the balance at 5000,
    /// PlayersData/u1/Balance=t:5250.5 is accepted together with Credits/u1/c1/claimed=b:true,
    /// while either half sent alone is refused. Split such a row into two operations and it no
    /// longer tests the same rule.
    /// </summary>
    [Theory]
    [MemberData(nameof(MatrixInEveryMemory))]
    public void Access_follows_the_table(string who, string operation, string path, string value, bool allowed, bool evicting)
    {
        // Each case gets a database of its own, so a permitted write cannot change the verdict of
        // another case. The history argument is the one thing that differs between the two runs of
        // a row.
        using var h = TreeDbHarness.InMemory(history: evicting ? TreeDbHarness.EvictingEverything : null);
        // The money rows count from the seeded amounts. u1 has 5000 and the open credits c1 of
        // 250.5 and c3 of 100, so claiming c1 must set exactly 5250.5, and claiming both exactly
        // 5350.5; 5300 or 5250 for c1 alone is refused. Credit c2 is claimed already, so 5100 with
        // it is refused too. u5 has 25000, and a fee of 10000 for challenge c2 leaves 15000, the
        // figure that must appear both as his balance and as fee_paid.
        Seed(h.Server);
        // u2 is the one signed in with a social id. It lets him write
        // PlayersData/u1/Social/Registered/fb2, where u3 is refused with the very same value. A
        // new identity in the matrix falls into the last arm and gets no social id, so one that
        // needs it must have an arm of its own.
        var session = who switch
        {
            "-" => h.Anonymous(),
            "u2" => h.User("u2", "fb2"),
            _ => h.User(who),
        };
        // Taken after seeding and after the session is made, so that nothing but the attempted
        // operation can replace it.
        var before = h.Database.Snapshot;
        // The operation is wrapped here and run further down, so both verdicts are checked around
        // the same delegate. The value is parsed inside the delegate too, and so not before it
        // runs. An unknown operation name throws at once, outside the checks, and fails the case
        // whatever verdict the row expects.
        Action act = operation switch
        {
            "read" => () => session.Get(path),
            "set" => () => session.Set(path, Parse(value)),
            "remove" => () => session.Remove(path),
            "push" => () => session.Push(path, Parse(value)!),
            "update" => () => session.Update(path, ParseUpdate(value)),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };
        // A permitted operation passes by not throwing; its result is not looked at and a write is
        // not read back. An allowed read may therefore still give nothing: u3 reading
        // Challenges/c1 counts as allowed here, while the next test shows that he gets null.
        if (allowed)
        {
            act();
            return;
        }
        // Throws accepts exactly this exception type, so a value that fails in Parse, or another
        // kind of error, cannot pass for a refusal.
        Assert.Throws<TreeAccessDeniedException>(act);
        // Same compares references: after a refusal the database must still hold the very snapshot
        // it had, with no part of a write of several paths applied. When a claim of c1 comes with
        // a balance of 5300, for example, neither the balance nor the claimed mark may be stored.
        Assert.Same(before, h.Database.Snapshot);
    }

    /// <summary>
    /// These reads do not throw; an outsider simply gets null. The matrix cannot show this, because
    /// it takes such a read as allowed. Seed fills each path asked for below, so a null here means
    /// that the data was withheld and not that it was missing.
    /// </summary>
    [Fact]
    public void A_challenge_and_a_practice_tables_stream_show_nothing_to_anybody_but_their_own_players()
    {
        using var h = TreeDbHarness.InMemory();
        Seed(h.Server);
        // Seed names u1 and u2 as p1 and p2 of challenge c1, which makes u3 an outsider. He is
        // tried at the challenge and again below it, since hiding the top node alone would leave a
        // hand readable through its own path.
        Assert.Null(h.User("u3").Get("Challenges/c1"));
        Assert.Null(h.User("u3").Get("Challenges/c1/hands/h1"));
        // The node that was null for u3 is there for a player of the challenge, so the hiding
        // depends on who asks. The next line covers the second player, through another child.
        Assert.NotNull(h.User("u1").Get("Challenges/c1/hands/h1"));
        Assert.NotNull(h.User("u2").Get("Challenges/c1/config"));
        // Seed holds ActivePlayers/BecomePro/u1 with table t9 and no such record for u2. That seat
        // is the difference between this read and the next, which asks for the same stream.
        Assert.NotNull(h.User("u1").Get("Tables/BecomePro/t9/GamePlay"));
        Assert.Null(h.User("u2").Get("Tables/BecomePro/t9/GamePlay"));
        // The Challenges tables have a t9 of their own, with a stream but no seated player in the
        // fixtures, and u2 must not see it either.
        Assert.Null(h.User("u2").Get("Tables/Challenges/t9/GamePlay"));
        // The contrast: u2 has no seat at t1 of Tables6P and still sees its stream. Hiding streams
        // from people without a seat must not spread to these tables.
        Assert.NotNull(h.User("u2").Get("Tables/Tables6P/t1/GamePlay"));
    }

    /// <summary>
    /// A refusal has to come as an exception from the call itself. The callbacks do nothing, so a
    /// listener that was registered and merely stayed silent would fail the test.
    /// </summary>
    [Fact]
    public void Queries_and_listeners_are_checked_like_reads()
    {
        using var h = TreeDbHarness.InMemory();
        Seed(h.Server);
        var stranger = h.User("u3");
        // A limit does not soften the rule: asking for ten rows of another player's hands is
        // refused just as reading them is.
        Assert.Throws<TreeAccessDeniedException>(() => stranger.Query("PlayersData/u1/NLHHands", TreeQuery.ByChild("score").LastN(10)));
        Assert.Throws<TreeAccessDeniedException>(() => stranger.ListenValue("PlayersData/u1/Balance", _ => { }));
        Assert.Throws<TreeAccessDeniedException>(() => stranger.ListenChildAdded("Tables/Tables6P/t1/Table/u1", null, _ => { }));
        // A transaction is a further way to reach a value that u3 may neither read nor set. The
        // step would commit the text 1 whatever it is given, so the refusal cannot come from the
        // step giving up.
        Assert.Throws<TreeAccessDeniedException>(() => stranger.RunTransaction("PlayersData/u1/Balance", _ => TreeTransactionStep.Commit(TreeValue.Of("1"))));
        // The positive case, which would catch a rule that refused u3 his queries altogether. Of
        // the three seeded Players records, u1, u2 and u4, just the one of u2 has pro set to true,
        // so a single row comes back.
        Assert.Single(stranger.Query("Players", TreeQuery.ByChild("pro").EqualTo(TreeValue.True)));
        // History is read one record at a time: nobody searches or follows a whole branch of it.
        Assert.Throws<TreeAccessDeniedException>(() => stranger.Query("NLHHands", TreeQuery.ByChild("config/hand_id").EqualTo(TreeValue.Of("h1"))));
        // Seed writes nothing under the top-level NLHHands, NLHHandScoreCounts, BestNLHPlayers and
        // ChalProHands, so these refusals follow from the location and hold for an empty branch as
        // well. Listening to a value, to added children and to a query are separate entry points,
        // and each must make the check.
        Assert.Throws<TreeAccessDeniedException>(() => stranger.ListenValue("NLHHands", _ => { }));
        Assert.Throws<TreeAccessDeniedException>(() => stranger.ListenChildAdded("NLHHandScoreCounts", null, _ => { }));
        Assert.Throws<TreeAccessDeniedException>(() => stranger.ListenQuery("BestNLHPlayers", TreeQuery.ByKeyOrder, _ => { }));
        // A filter does not open a closed branch. The seeded c1 would match this one, as its p1 is
        // u1, yet the query searches Challenges as a whole and is refused before it can tell u3
        // that such a challenge exists.
        Assert.Throws<TreeAccessDeniedException>(() => stranger.Query("Challenges", TreeQuery.ByChild("config/p1").EqualTo(TreeValue.Of("u1"))));
        Assert.Throws<TreeAccessDeniedException>(() => stranger.ListenChildAdded("ChalProHands", null, _ => { }));
        // This query and the next are the same, so the identity alone decides: the stranger gets
        // an exception, the owner the one seeded hand, h0.
        Assert.Throws<TreeAccessDeniedException>(() => stranger.Query("PlayersData/u1/ChalProHands", TreeQuery.ByChild("gametype").EqualTo(TreeValue.Of("becomepro"))));
        Assert.Single(h.User("u1").Query("PlayersData/u1/ChalProHands", TreeQuery.ByChild("gametype").EqualTo(TreeValue.Of("becomepro"))));
    }

    /// <summary>
    /// What is left out here counts as much as what is written. u3 has no Players or PlayersData
    /// record, so his balance row is a first balance: 5000 is accepted, 10000 refused. The aces
    /// count of u1 is 2, so 3 is accepted while 5 and 1 are refused; his super_winner count is 4,
    /// so 5 is accepted. He sits at t1 of Tables6P, not at t2 nor at a table of Tables9P, and the
    /// chat rows turn on that. Look up the matrix rows that use a fixture before changing it.
    /// </summary>
    private static void Seed(TreeSession server)
    {
        (string Path, string Value)[] rows =
        [
            ("Players/u1", "m:nick=t:ab1,display=t:One"),
            ("Players/u2", "m:nick=t:ab2,display=t:Two,pro=b:true"),
            ("PlayersData/u1", "m:Balance=t:5000,BecomeProCount=l:0,NLHCount=l:3"),
            ("PlayersData/u2", "m:Balance=t:5000"),
            ("Credits/u1/c1", "m:amount=t:250.5,reason=t:hand,issued=l:1,claimed=b:false"),
            ("Credits/u1/c2", "m:amount=t:100,reason=t:reward,issued=l:1,claimed=b:true"),
            ("Credits/u1/c3", "m:amount=t:100,reason=t:purchase,issued=l:1,claimed=b:false"),
            ("StorePurchases/u1/r1", "m:product=t:coin_2000,issued=l:1,signature=t:c2ln"),
            ("PlayersData/u1/NLHHands/h1", "m:score=l:5,timestamp=l:1"),
            ("PlayersData/u1/Rewards/aces", "m:count=l:2,level1=m:awarded=b:true"),
            ("PlayersData/u1/Rewards/super_winner", "m:count=l:4,awarded_count=l:3,last_paid=l:3"),
            ("ActivePlayers/Tables6P/u1", "m:table=t:t1,seat=t:s3"),
            // u4 has been given a table but not yet a seat.
            ("Players/u4", "m:nick=t:ab4,display=t:Four"),
            ("ActivePlayers/Tables6P/u4", "m:table=t:t1"),
            ("Tables/Tables6P/t1/GamePlay/g1", "m:type=t:joining,index=l:1"),
            ("Tables/Tables6P/t1/Table/u1/k1", "m:type=t:seat"),
            ("Tables/Tables6P/t1/Chat/m1", "m:data=t:Hello,from=t:One,timestamp=l:1"),
            ("Challenges/c1/config", "m:p1=t:u1,p2=t:u2"),
            ("Challenges/c1/config/u2", "m:status=t:pending"),
            ("Challenges/c1/hands/h1", "m:u1=m:completed=b:false"),
            ("PlayersData/u5", "m:Balance=t:25000"),
            ("Challenges/c2/config", "m:p1=t:u5,p2=t:u2,num_hands=l:20"),
            ("Challenges/c2/config/u5", "m:status=t:pending"),
            ("Challenges/c2/config/u2", "m:status=t:pending"),
            ("Challenges/c3/config", "m:p1=t:u5,p2=t:u2,num_hands=l:20"),
            ("Challenges/c3/config/u5", "m:status=t:pending,fee_paid=t:15000"),
            ("PlayersData/u1/Challenges/c1", "m:status=t:pending,name=t:One vs Two"),
            ("PlayersData/u1/ChalProHands/h0", "m:gametype=t:becomepro,score=l:5"),
            ("ActivePlayers/BecomePro/u1", "m:table=t:t9,seat=t:s2"),
            ("Tables/BecomePro/t9/GamePlay/g1", "m:type=t:joining,index=l:1"),
            ("Tables/Challenges/t9/GamePlay/g1", "m:type=t:joining,index=l:1"),
            ("GameServerData/ProHands/h0", "m:seat=l:1"),
            ("Leaderboard/AllTime/k1", "m:score=l:5,fuid=t:u1"),
            ("LeaderboardNew/Daily/u2", "m:score=l:5"),
            ("LeaderboardNew/AllTime/u1", "m:fuid=t:u1,display=t:One,pro=b:false,score=l:99"),
            ("LeaderboardAwarded/Daily/u1", "m:sum=d:30.0,low=d:-10.0"),
            // u1 invited fb2 (u2), fb5, fb6 and fb7; fb5 has signed in since; the invitation of fb6 is paid and claimed.
            ("PlayersData/u1/Social/Invited/fb2", "m:fbid=t:fb2,status=t:invited,reward=l:500,timestamp=l:1"),
            ("PlayersData/u1/Social/Invited/fb5", "m:fbid=t:fb5,status=t:rewarded,reward=l:500,timestamp=l:1"),
            ("PlayersData/u1/Social/Invited/fb6", "m:fbid=t:fb6,status=t:invited,reward=l:500,timestamp=l:1"),
            ("PlayersData/u1/Social/Invited/fb7", "m:fbid=t:fb7,status=t:invited,reward=l:500,timestamp=l:1"),
            ("PlayersData/u1/Social/Registered/fb5", "m:fbid=t:fb5,status=t:registered,reward=l:500,timestamp=l:1"),
            ("Credits/u1/invite-fb6", "m:amount=t:500,reason=t:invitation,issued=l:1,claimed=b:true"),
            ("Credits/u1/invite-fb7", "m:amount=t:500,reason=t:invitation,issued=l:1,claimed=b:false"),
            ("Credits/u1/registered-fb5", "m:amount=t:500,reason=t:invitation,issued=l:1,claimed=b:false"),
            // u4 invited fb2, whose registration there is collected already.
            ("PlayersData/u4/Social/Invited/fb2", "m:fbid=t:fb2,status=t:rewarded,reward=l:500,timestamp=l:1"),
            ("PlayersData/u4/Social/Registered/fb2", "m:fbid=t:fb2,status=t:rewarded,reward=l:500,timestamp=l:1"),
        ];
        // The server session writes the fixtures, among them credits and leaderboard awards that
        // the matrix forbids players to write. A parent stands before its children in the list,
        // such as Challenges/c3/config before Challenges/c3/config/u5, and the rows need both: p1,
        // p2 and num_hands from the map, status and fee_paid from the child. Keep that order when
        // adding a fixture. The child has a row of its own because the notation cannot put two
        // entries into a nested map.
        server.WriteAll([.. rows.Select(r => new TreeWrite(TreePath.Parse(r.Path), Parse(r.Value)))]);
    }

    /// <summary>
    /// Reads one value of the notation: a letter for the type, a colon, then the body. The type is
    /// part of what is tested: t:4500 is text and may be a balance, while l:4500 is an integer and
    /// is refused. The body of a text is taken as it stands, which keeps the leading space of "
    /// 4500", a balance that must be refused. Seed reads its fixtures through this method too, so a
    /// change to the notation reaches them as well as the attempted writes.
    /// </summary>
    private static TreeValue? Parse(string text)
    {
        // No text at all gives null, which the matrix uses for a set without a value, as on
        // Tables/Tables6P/t1/Chat/m1. A text value of length zero is written t: instead and passes
        // this check, so the two cases stay apart.
        if (text.Length == 0)
        {
            return null;
        }
        // Tested before the switch because it has neither colon nor body: cut like the others, it
        // would reach the last arm and throw. It stands for the server's own time, which the
        // matrix sets against a number sent by the player: a chat line with timestamp=sv is
        // accepted, one with timestamp=l:1 refused.
        if (text == "sv")
        {
            return TreeValue.ServerTime;
        }
        // Drops the letter and the character after it, which is taken to be the colon without a
        // check. A text of a single character throws here.
        var body = text[2..];
        // Numbers are read with the invariant culture, so d:40.5 means the same on a machine whose
        // decimal sign is a comma. For b, a body other than true gives false. For m, ParseUpdate
        // takes the body and calls back here for each value: m:sum=d:30.0,low=d:-10.0 becomes a
        // map of two floats. An unknown letter throws, so a typing slip in a row cannot quietly
        // become some other value.
        return text[0] switch
        {
            't' => TreeValue.Of(body),
            'l' => TreeValue.Of(long.Parse(body, CultureInfo.InvariantCulture)),
            'd' => TreeValue.Of(double.Parse(body, CultureInfo.InvariantCulture)),
            'b' => TreeValue.Of(body == "true"),
            'm' => TreeValue.Map(ParseUpdate(body)),
            _ => throw new ArgumentOutOfRangeException(nameof(text)),
        };
    }

    /// <summary>
    /// Splits at each comma first and then each piece at its first equals sign, so a nested map
    /// holds one entry at most. In count=l:0,level1=m:awarded=b:false,level2=m:awarded=b:false the
    /// pieces are count, level1 and level2; level2 lands beside level1, not inside it. The limit of
    /// two parts leaves the second equals sign to the inner map. It follows that a text value
    /// cannot contain a comma. A piece without an equals sign throws. The result is a list, so
    /// pairs keep their order and a repeated key is not dropped here.
    /// </summary>
    private static List<KeyValuePair<string, TreeValue?>> ParseUpdate(string text) =>
        [.. text.Split(',').Select(pair => pair.Split('=', 2)).Select(kv => new KeyValuePair<string, TreeValue?>(kv[0], Parse(kv[1])))];
}
