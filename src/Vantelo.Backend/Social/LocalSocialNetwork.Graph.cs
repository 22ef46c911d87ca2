/*
 * Answers text queries from the in-memory social state, and sends or deletes app requests in it.
 * Get and Delete hold the gate, turn the token into a login with Lookup, split the query with
 * Parse and answer through Json or Picture; a bad token, path or id comes back as a failed
 * GraphResponse. SendAppRequest accepts only recipients that AppRequestCandidates would offer.
 * Helpers that read the state rely on their caller holding the gate, and changes are saved before
 * success is answered.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vantelo.Backend.Social;

public sealed partial class LocalSocialNetwork
{
    /// <summary>Side of a picture when the request names no size.</summary>
    public const int DefaultPictureSide = 50;

    private const string Me = "me";
    /// <summary>
    /// What follows this prefix in a picture link is itself a query Get accepts, such as
    /// "100001/picture?width=50&amp;height=50".
    /// </summary>
    private const string PictureLink = "vantelo-social:///";

    /// <summary>Answers a graph GET of <paramref name="query"/> for the holder of <paramref name="token"/>.</summary>
    /// <remarks>
    /// Known paths: "/me" and "/&lt;id&gt;/" (id and name), "/&lt;id&gt;/picture" with width, height, type and
    /// redirect, "/me/apprequests" (requests waiting for the user) and "/me/friends".
    /// </remarks>
    public GraphResponse Get(string token, string query)
    {
        lock (gate)
        {
            if (Lookup(token) is not { } login)
            {
                return GraphResponse.Fail(SocialMessages.InvalidToken);
            }
            var (segments, parameters) = Parse(query);
            // "/" or "?type=large" alone leaves no segments, and the code below reads the first
            // one.
            if (segments.Length == 0)
            {
                return GraphResponse.Fail(SocialMessages.UnknownPath);
            }
            var id = segments[0] == Me ? login.PersonId : segments[0];
            var person = state.People.Find(p => p.Id == id);
            if (person is null)
            {
                return GraphResponse.Fail(SocialMessages.UnknownObject(segments[0]));
            }
            // The person is already resolved, so an unknown id is reported before an unknown path.
            // The last two lists match only the literal "me": the user's own id followed by
            // "/friends" falls through to the unknown-path answer.
            return segments switch
            {
                [_] => Json(w =>
                {
                    w.WriteString("id", person.Id);
                    w.WriteString("name", person.Name);
                    // The email goes out only when users ask about themselves and granted that
                    // permission at login; for others the property is left out.
                    if (person.Id == login.PersonId && login.Permissions.Contains(EmailPermission))
                    {
                        w.WriteString("email", person.Email);
                    }
                }),
                [_, "picture"] => Picture(person, parameters),
                [Me, "apprequests"] => Json(w => WriteRequests(w, state.Requests.Where(r => r.ToId == login.PersonId))),
                [Me, "friends"] => Json(w =>
                {
                    var friends = FriendsOfLocked(login.PersonId);
                    w.WriteStartArray("data");
                    foreach (var friend in friends)
                    {
                        w.WriteStartObject();
                        w.WriteString("id", friend.Id);
                        w.WriteString("name", friend.Name);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteStartObject("summary");
                    w.WriteNumber("total_count", friends.Count);
                    w.WriteEndObject();
                }),
                _ => GraphResponse.Fail(SocialMessages.UnknownPath),
            };
        }
    }

    /// <summary>Answers a graph DELETE: "/&lt;request id&gt;" removes an app request of which the user is recipient or sender.</summary>
    public GraphResponse Delete(string token, string query)
    {
        lock (gate)
        {
            if (Lookup(token) is not { } login)
            {
                return GraphResponse.Fail(SocialMessages.InvalidToken);
            }
            var (segments, _) = Parse(query);
            if (segments.Length != 1)
            {
                return GraphResponse.Fail(SocialMessages.UnknownPath);
            }
            // Takes the full stored id, such as "7_100001", not the bare "7" that SendAppRequest
            // answers. Each recipient has a separate entry, so deleting one leaves the others
            // waiting.
            var request = state.Requests.Find(r => r.Id == segments[0]);
            if (request is null)
            {
                return GraphResponse.Fail(SocialMessages.UnknownObject(segments[0]));
            }
            if (request.ToId != login.PersonId && request.FromId != login.PersonId)
            {
                return GraphResponse.Fail(SocialMessages.NotRecipient);
            }
            state.Requests.Remove(request);
            Save();
            return Json(w => w.WriteBoolean("success", true));
        }
    }

    /// <summary>Whom the app-request dialog may offer: the user's friends, only non-users under "app_non_users".</summary>
    public IReadOnlyList<SocialPerson> AppRequestCandidates(string token, IEnumerable<string>? filters)
    {
        lock (gate)
        {
            // A bad token gives an empty list here, not an error.
            if (Lookup(token) is not { } login)
            {
                return [];
            }
            var friends = FriendsOfLocked(login.PersonId);
            return filters?.Contains(AppNonUsersFilter) == true
                ? friends.Where(f => !state.AppUsers.Contains(f.Id)).ToList()
                : friends;
        }
    }

    /// <summary>Sends one app request to each recipient; answers {"request": id, "to": "id1,id2"}.</summary>
    public GraphResponse SendAppRequest(
        string token, string message, string title, IEnumerable<string>? filters, string data, IReadOnlyList<string> recipients)
    {
        _ = title;
        // With a bad token this set is empty, but the token check below runs before the recipient
        // check, so the caller still gets the token error.
        var candidates = AppRequestCandidates(token, filters).Select(p => p.Id).ToHashSet(StringComparer.Ordinal);
        lock (gate)
        {
            if (Lookup(token) is not { } login)
            {
                return GraphResponse.Fail(SocialMessages.InvalidToken);
            }
            if (recipients.Count == 0)
            {
                return GraphResponse.Fail(SocialMessages.NoRecipients);
            }
            // One recipient outside the set refuses the whole send, before a number is used up.
            // Under "app_non_users" that includes friends who already use the app.
            if (!recipients.All(candidates.Contains))
            {
                return GraphResponse.Fail(SocialMessages.NotAFriend);
            }
            // The whole batch shares this number and the recipient's id makes each entry unique: 7
            // sent to 100001 is stored as "7_100001". Repeated recipients are dropped below, as
            // they would produce the same id twice.
            var id = state.NextRequest++.ToString(CultureInfo.InvariantCulture);
            var now = NowMs();
            var to = recipients.Distinct(StringComparer.Ordinal).ToList();
            foreach (var recipient in to)
            {
                state.Requests.Add(new SocialAppRequest(id + "_" + recipient, message, data, login.PersonId, recipient, now));
            }
            Save();
            return Json(w =>
            {
                w.WriteString("request", id);
                w.WriteString("to", string.Join(',', to));
            });
        }
    }

    private GraphResponse Picture(SocialPerson person, IReadOnlyDictionary<string, string> parameters)
    {
        var side = parameters.GetValueOrDefault("type") switch
        {
            "normal" => 100,
            "large" => 200,
            _ => DefaultPictureSide,
        };
        // Explicit sizes win over type, and a single one makes a square: height=80 alone gives 80
        // × 80, type=large alone 200 × 200.
        var width = ReadSide(parameters, "width") ?? ReadSide(parameters, "height") ?? side;
        var height = ReadSide(parameters, "height") ?? width;
        if (parameters.GetValueOrDefault("redirect") == "false")
        {
            return Json(w =>
            {
                w.WriteStartObject("data");
                w.WriteNumber("height", height);
                w.WriteNumber("width", width);
                w.WriteBoolean("is_silhouette", false);
                w.WriteString("url", PictureLink + person.Id + "/picture?width=" + width + "&height=" + height);
                w.WriteEndObject();
            });
        }
        return new GraphResponse(null, string.Empty, AvatarPainter.Paint(person.Id, width, height));
    }

    /// <summary>
    /// Only plain digits count, so "-5", "+50", "0" and numbers too big for an int give null and
    /// the caller's fallback applies; "5000" is cut to 1024.
    /// </summary>
    private static int? ReadSide(IReadOnlyDictionary<string, string> parameters, string name) =>
        parameters.TryGetValue(name, out var text) && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? Math.Min(value, AvatarPainter.MaxSide)
            : null;

    private void WriteRequests(Utf8JsonWriter w, IEnumerable<SocialAppRequest> requests)
    {
        w.WriteStartArray("data");
        foreach (var request in requests)
        {
            w.WriteStartObject();
            w.WriteString("id", request.Id);
            w.WriteString("message", request.Message);
            w.WriteString("data", request.Data);
            // The literal "+0000" holds because FromUnixTimeMilliseconds yields a UTC time.
            w.WriteString("created_time", DateTimeOffset.FromUnixTimeMilliseconds(request.CreatedMs).ToString("yyyy-MM-dd'T'HH:mm:ss'+0000'", CultureInfo.InvariantCulture));
            WritePerson(w, "from", request.FromId);
            WritePerson(w, "to", request.ToId);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private void WritePerson(Utf8JsonWriter w, string property, string id)
    {
        w.WriteStartObject(property);
        w.WriteString("id", id);
        // A sender or recipient missing from the people gets an empty name, so the rest of the
        // list is still written.
        w.WriteString("name", state.People.Find(p => p.Id == id)?.Name ?? string.Empty);
        w.WriteEndObject();
    }

    /// <summary>
    /// Wraps what body writes in one object, so body must write named properties only. It runs body
    /// before returning, so lazy queries over the state are read while the caller still holds the
    /// gate.
    /// </summary>
    private static GraphResponse Json(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so it has to be disposed, and thereby flushed, before the stream is
        // read.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            body(writer);
            writer.WriteEndObject();
        }
        return new GraphResponse(null, Encoding.UTF8.GetString(stream.ToArray()), null);
    }

    /// <summary>
    /// Empty path parts are dropped, so "/me/" and "me" are the same, and path segments are not
    /// unescaped.
    /// </summary>
    private static (string[] Segments, IReadOnlyDictionary<string, string> Parameters) Parse(string query)
    {
        var question = query.IndexOf('?', StringComparison.Ordinal);
        var path = question < 0 ? query : query[..question];
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        if (question >= 0)
        {
            // Splitting comes before unescaping, so "%26" or "%3D" inside a value stays part of
            // it. Only the first "=" separates: "a=b=c" gives a the value "b=c". A key without "="
            // gets an empty value, and a repeated key keeps its last.
            foreach (var pair in query[(question + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                var equals = pair.IndexOf('=', StringComparison.Ordinal);
                var key = Uri.UnescapeDataString(equals < 0 ? pair : pair[..equals]);
                parameters[key] = equals < 0 ? string.Empty : Uri.UnescapeDataString(pair[(equals + 1)..]);
            }
        }
        return (path.Split('/', StringSplitOptions.RemoveEmptyEntries), parameters);
    }
}
