namespace BusBay.Engine.Storage;

/// <summary>What the player is told when the store cannot keep their progress: a short title and a line that says
/// what happened and what to do.</summary>
public sealed record StoreNotice(string Title, string Detail);
