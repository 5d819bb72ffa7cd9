using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;

namespace Flipside.Server;

/// <summary>
/// The JSON body an endpoint reads itself (to answer a bad one with its own problem), named for the OpenAPI document.
/// Unlike the framework's Accepts, it does not refuse a request whose content type is missing.
/// </summary>
public sealed record JsonBody(Type Type)
{
    /// <summary>Adds the request body of every endpoint that names one to its operation.</summary>
    public static async Task DescribeAsync(OpenApiOperation operation, OpenApiOperationTransformerContext context, CancellationToken ct)
    {
        if (context.Description.ActionDescriptor.EndpointMetadata.OfType<JsonBody>().FirstOrDefault() is not { } body)
        {
            return;
        }
        var schema = await context.GetOrCreateSchemaAsync(body.Type, null, ct);
        operation.RequestBody = new OpenApiRequestBody
        {
            Required = true,
            Content = new Dictionary<string, OpenApiMediaType> { ["application/json"] = new() { Schema = schema } },
        };
    }
}

/// <summary>Naming an endpoint's JSON body.</summary>
public static class JsonBodyExtensions
{
    /// <summary>Names the JSON body the endpoint reads.</summary>
    public static RouteHandlerBuilder Reads<T>(this RouteHandlerBuilder builder) => builder.WithMetadata(new JsonBody(typeof(T)));
}
