using Blokari.Services.Console.Html;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.Builder;
using static Blokari.Services.Console.Html.Markup;

namespace Blokari.Services.Console.Pages;

internal static class OverviewPage
{
    public static void Map(RouteGroupBuilder group, ConsoleServices services)
    {
        group.MapGet("/", (HttpContext http) => Layout.Page(http, ConsoleEndpoints.SessionOf(http), "/console", "Overview", H($"<p>Welcome.</p>")));
    }
}
