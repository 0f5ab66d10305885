using HouseAdServer.Api;

namespace HouseAdServer.Storage;

/// <summary>What one accepted post leaves in the database: the user record (kept by device id),
/// one event row for its command, and for ad-get the campaigns it was served.</summary>
public sealed record PostWrite(UserRecord User, string Cmd, DateTimeOffset At, IReadOnlyList<int> Served);

/// <summary>One line of the publisher's statistics.</summary>
public sealed record StatsRow(string Day, string Subject, long Tokens, long AdGets, long Impressions, long Counts, long Clicks, long Served);
