using Microsoft.AspNetCore.Routing;

namespace Server.Http;

/// <summary>A group of HTTP endpoints of the room server (content delivery, and whatever else the server offers over HTTP).</summary>
public interface IHttpEndpoints
{
    /// <summary>Adds the group's routes. Called once, before the host starts.</summary>
    void Map(IEndpointRouteBuilder routes);

    /// <summary>A short counters text for the server's status line, or "" for none.</summary>
    string Status => "";
}
