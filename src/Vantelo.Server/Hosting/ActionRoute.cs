using Vantelo.Backend.Auth;
using Vantelo.Backend.Auth.Mail;

namespace Vantelo.Server.Hosting;

/// <summary>The page that mail links open: it verifies an e-mail address, or shows the reset code to enter in the game.</summary>
/// <remarks>
/// A reset is not done here: choosing the new password belongs to the game, where the player is, and a page that took
/// passwords would be one more form to attack. The page answers plain text, so nothing in the link is ever rendered.
/// </remarks>
internal static class ActionRoute
{
    public const string Path = "auth/action";
    public const string VerifiedText = "Your e-mail address is verified. You can go back to the game.";
    public const string ResetText = "To choose a new password, " + AuthMailComposer.CodeLine;
    public const string UnknownText = "This link is not one the game sent.";

    public static void Map(WebApplication app, BackendHost backend) =>
        app.MapGet("/" + Path, async (HttpContext context) =>
        {
            var mode = context.Request.Query["mode"].ToString();
            var code = context.Request.Query["code"].ToString();
            switch (mode)
            {
                case AuthMailComposer.VerifyMode:
                    try
                    {
                        await backend.Auth.VerifyEmailAsync(code).ConfigureAwait(false);
                        return Results.Text(VerifiedText);
                    }
                    catch (AuthException e)
                    {
                        return Results.Text(e.Message, statusCode: StatusCodes.Status400BadRequest);
                    }
                case AuthMailComposer.ResetMode when code.Length > 0:
                    return Results.Text(ResetText + code);
                default:
                    return Results.Text(UnknownText, statusCode: StatusCodes.Status400BadRequest);
            }
        });
}
