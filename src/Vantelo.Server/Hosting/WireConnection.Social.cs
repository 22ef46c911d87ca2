/*
 * Turns social requests into calls on the host's local social network and its results back into
 * tree values. A request passes the on/off option, then the sign-in limit if it is a login, then
 * one switch arm whose result is sent as the reply. An arm that throws skips that reply and leaves
 * the answer to the caller. The helpers below convert between lists and maps, in both directions.
 */
using System.Globalization;
using Vantelo.Backend.Social;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Server.Hosting;

internal sealed partial class WireConnection
{
    /// <summary>Relays a social-network call; the network's own tokens decide what each call may see.</summary>
    /// <remarks>
    /// Off unless the operator turns it on (<see cref="ServerOptions.SocialNetwork"/>). Nobody is listed: a login
    /// names a person and proves him with his secret, and every other call needs the token that login gave.
    /// </remarks>
    private void Social(WireMessage message)
    {
        // Tested before anything else, so while the option is off a login uses up no sign-in
        // budget.
        if (!host.Options.SocialNetwork)
        {
            throw new ArgumentException(SocialMessages.Off);
        }
        var social = host.Social;
        var args = message.Value;
        var token = Arg(args, WireSocial.Token) ?? string.Empty;
        // A secret is guessed like a password: a social login counts as a sign-in attempt.
        if (message.Path == WireSocial.LogIn && !Allowed(Limits.LimitedOperation.SignIn))
        {
            RefuseTooMany(message.Id);
            return;
        }
        // A null result is a valid reply: Resume gives it when the network returns no login for
        // the token, and LogOut gives it on success.
        TreeValue? reply = message.Path switch
        {
            WireSocial.People => throw new ArgumentException(SocialMessages.NobodyListed),
            WireSocial.LogIn => Login(social.LogIn(
                Arg(args, WireSocial.Person) ?? string.Empty,
                Arg(args, WireSocial.Secret) ?? string.Empty,
                Texts(args?.Child(WireSocial.Permissions)))),
            WireSocial.Resume => social.Resume(token) is { } resumed ? Login(resumed) : null,
            WireSocial.LogOut => LogOut(social, token),
            WireSocial.GraphGet => Graph(social.Get(token, Arg(args, WireSocial.Query) ?? string.Empty)),
            WireSocial.GraphDelete => Graph(social.Delete(token, Arg(args, WireSocial.Query) ?? string.Empty)),
            WireSocial.Candidates => List(social.AppRequestCandidates(token, Filters(args)).Select(Person)),
            WireSocial.SendRequest => Graph(social.SendAppRequest(
                token,
                Arg(args, WireSocial.Message) ?? string.Empty,
                Arg(args, WireSocial.Title) ?? string.Empty,
                Filters(args),
                Arg(args, WireSocial.Data) ?? string.Empty,
                Texts(args?.Child(WireSocial.Recipients)))),
            _ => throw new WireFormatException("Unknown social operation."),
        };
        Ok(message.Id, reply);
    }

    /// <summary>
    /// Returns null only so that a call without a result can stand as a switch arm.
    /// </summary>
    private static TreeValue? LogOut(LocalSocialNetwork social, string token)
    {
        social.LogOut(token);
        return null;
    }

    /// <summary>
    /// Keeps two cases apart: no filters sent gives null, while filters sent without any text in
    /// them give an empty list.
    /// </summary>
    private static List<string>? Filters(TreeValue? args) => args?.Child(WireSocial.Filters) is { } filters ? Texts(filters) : null;

    /// <summary>
    /// Takes the text children and ignores their keys; other kinds are dropped without an error. A
    /// map of "a", 5 and "b" gives two texts, and a missing value or one that is not a map gives an
    /// empty list.
    /// </summary>
    private static List<string> Texts(TreeValue? list) =>
        list is { IsMap: true } ? [.. list.Children.Values.Where(v => v.Kind == TreeKind.Text).Select(v => v.Text)] : [];

    /// <summary>
    /// The tree value is built as a map, so a list is keyed by position: two items get the keys "0"
    /// and "1". Texts can read such a map back when its items are text.
    /// </summary>
    private static TreeValue? List(IEnumerable<TreeValue?> items) => TreeValue.Map(items.Select((item, i) =>
        new KeyValuePair<string, TreeValue?>(i.ToString(CultureInfo.InvariantCulture), item)));

    private static TreeValue? Person(SocialPerson person) =>
        TreeValue.Map((WireSocial.Id, TreeValue.Of(person.Id)), (WireSocial.Name, TreeValue.Of(person.Name)));

    /// <summary>
    /// Login and Resume share this shape, so a client reads both replies the same way.
    /// </summary>
    private static TreeValue? Login(SocialAccessToken login) => TreeValue.Map(
        (WireSocial.Token, TreeValue.Of(login.Token)),
        (WireSocial.UserId, TreeValue.Of(login.UserId)),
        (WireSocial.Permissions, List(login.Permissions.Select(p => (TreeValue?)TreeValue.Of(p)))));

    /// <summary>
    /// A failed call is still an ordinary reply with its error text inside, not an error frame. The
    /// picture's bytes go as Base64 because frames are JSON text.
    /// </summary>
    private static TreeValue? Graph(GraphResponse response) => TreeValue.Map(
        (WireSocial.Error, response.Error is null ? null : TreeValue.Of(response.Error)),
        (WireSocial.Raw, TreeValue.Of(response.RawResult)),
        (WireSocial.Picture, response.Picture is null ? null : TreeValue.Of(Convert.ToBase64String(response.Picture))));
}
