namespace TeenPatti.Game.Profile;

/// <summary>Configured links of the product.</summary>
/// <param name="facebook">The product's page on the social network, shared with a result.</param>
public sealed record Url(string facebook);
