namespace Flipside.Ads;

/// <summary>What a watched rewarded video grants, as the advertising stand-in describes it.</summary>
/// <param name="Type">The reward's kind, from the clip.</param>
/// <param name="Amount">How much of it.</param>
public sealed record Reward(string Type, double Amount);
