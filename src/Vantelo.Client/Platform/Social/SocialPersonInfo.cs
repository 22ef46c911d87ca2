namespace Vantelo.Client.Platform.Social;

/// <summary>Someone the social dialogs can show: id and name.</summary>
public sealed record SocialPersonInfo(string Id, string Name);
