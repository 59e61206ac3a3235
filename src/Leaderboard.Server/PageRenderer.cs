using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Components;
using Microsoft.AspNetCore.Components.Web;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Merla.Leaderboards.Server;

/// <summary>
/// Renders a page's Razor component to HTML on the server and answers with it: its status, how long a
/// cache may keep it, and an ETag from its bytes, so a browser that has the page gets a 304 instead.
/// </summary>
internal sealed class PageRenderer(IServiceProvider services, ILoggerFactory logs, LeaderboardServerOptions options)
{
    /// <summary>A stored run does not change; its rank moves slowly, so a few minutes is fine.</summary>
    public const string Stored = "public, max-age=300";

    /// <summary>The board and answers that may change at any moment: kept, but asked again every time.</summary>
    public const string Changing = "no-cache";

    /// <param name="path">The page's own address on the site (its canonical link), query included.</param>
    public async Task<IResult> Render<TPage>(HttpContext context, string path, IDictionary<string, object?> parameters, string cacheControl,
        int status = StatusCodes.Status200OK) where TPage : IComponent
    {
        var address = PageAddress.Of(context, options, path);
        await using var renderer = new HtmlRenderer(services, logs);
        var html = await renderer.Dispatcher.InvokeAsync(async () =>
        {
            // The pages' own figures are written invariantly; this covers the shared code's text, such as a change in percent.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            // Every part of the page can read where it is; the frame writes its canonical link from it.
            var page = await renderer.RenderComponentAsync<CascadingValue<PageAddress>>(ParameterView.FromDictionary(new Dictionary<string, object?>
            {
                [nameof(CascadingValue<PageAddress>.Value)] = address,
                [nameof(CascadingValue<PageAddress>.IsFixed)] = true,
                [nameof(CascadingValue<PageAddress>.ChildContent)] = (RenderFragment)(builder =>
                {
                    builder.OpenComponent<TPage>(0);
                    foreach (var (name, value) in parameters) builder.AddComponentParameter(1, name, value);
                    builder.CloseComponent();
                }),
            }));
            return page.ToHtmlString();
        });
        var bytes = Encoding.UTF8.GetBytes(html);
        var tag = new EntityTagHeaderValue("\"" + Convert.ToHexString(SHA256.HashData(bytes), 0, 16).ToLowerInvariant() + "\"");
        var headers = context.Response.GetTypedHeaders();
        headers.ETag = tag;
        context.Response.Headers.CacheControl = cacheControl;
        if (status == StatusCodes.Status200OK && context.Request.GetTypedHeaders().IfNoneMatch.Any(t => t.Compare(tag, useStrongComparison: false)))
            return Results.StatusCode(StatusCodes.Status304NotModified);
        return Results.Content(html, "text/html; charset=utf-8", Encoding.UTF8, status);
    }
}
