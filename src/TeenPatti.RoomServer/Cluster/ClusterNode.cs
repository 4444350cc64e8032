using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace TeenPatti.RoomServer.Cluster;

/// <summary>This node as the others know it: its silo, and the address its clients are sent to.</summary>
public sealed class ClusterNode
{
    private readonly ILocalSiloDetails _silo;
    private readonly IServer _server;
    private readonly ClusterSettings _settings;
    private NodeRef? _self;

    public ClusterNode(ILocalSiloDetails silo, IServer server, ClusterSettings settings)
    {
        _silo = silo;
        _server = server;
        _settings = settings;
    }

    /// <summary>This node; its address is known once the server listens.</summary>
    public NodeRef Self => _self ??= new NodeRef(_silo.SiloAddress, PublicUrl());

    public SiloAddress Silo => _silo.SiloAddress;

    private string PublicUrl()
    {
        if (!string.IsNullOrWhiteSpace(_settings.PublicUrl))
        {
            return _settings.PublicUrl.TrimEnd('/');
        }

        var addresses = _server.Features.Get<IServerAddressesFeature>()?.Addresses;
        return addresses?.FirstOrDefault()?.TrimEnd('/')
               ?? throw new InvalidOperationException("Cluster:PublicUrl is not set and the server listens nowhere yet.");
    }
}
