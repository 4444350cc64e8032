namespace TeenPatti.RoomServer.Cluster;

/// <summary>
/// Section "Cluster": with <see cref="Redis"/> set, this server is one node of several sharing one room service
/// (Orleans, with its membership in Redis); without it, the single embedded server it always was.
/// </summary>
public sealed class ClusterSettings
{
    public const string Section = "Cluster";

    /// <summary>Redis connection string (host:port[,options]) for the membership; empty runs this server alone.</summary>
    public string Redis { get; set; } = "";

    /// <summary>Nodes with the same id form one cluster.</summary>
    public string ClusterId { get; set; } = "teenpatti";

    /// <summary>Address this node's silo binds and gives the others; the machine's own when empty.</summary>
    public string SiloAddress { get; set; } = "";

    /// <summary>Port of the silo-to-silo traffic.</summary>
    public int SiloPort { get; set; } = 11111;

    /// <summary>
    /// Where clients reach this node (http://host:port), handed to a client whose room lives here; the first
    /// address the server listens on when empty.
    /// </summary>
    public string PublicUrl { get; set; } = "";

    /// <summary>How often the node trades lobby changes with the cluster, in milliseconds.</summary>
    public int SyncMilliseconds { get; set; } = 100;

    /// <summary>Seconds between membership probes; a node missing three in a row is declared dead.</summary>
    public double ProbeSeconds { get; set; } = 1;

    /// <summary>Seconds a fresh name claim holds before its room shows up in the claiming node's lobby.</summary>
    public double ClaimSeconds { get; set; } = 10;

    public bool Enabled => !string.IsNullOrWhiteSpace(Redis);
}
