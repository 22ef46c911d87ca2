namespace Vantelo.Backend.Auth.Storage;

/// <summary>What a mailed single-use token allows.</summary>
public enum MailTokenKind
{
    VerifyEmail = 1,
    ResetPassword = 2,
}
