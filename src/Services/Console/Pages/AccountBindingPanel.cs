/*
 * Shows a player's recovery binding and lets an operator remove it. Section reads the status from
 * the player's shard and, when it is bound, renders a form; Map registers the POST endpoint that
 * this form submits to. The handler refuses a blank reason before it touches the binding, and each
 * outcome ends in a redirect to the player page with a flash message. No state is kept here
 * between the two.
 */
using Blokari.Services.Console.Html;
using Blokari.Services.Console.Sessions;
using Blokari.Services.Recovery;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using static Blokari.Services.Console.Html.Markup;

namespace Blokari.Services.Console.Pages;

/// <summary>
/// A player's recovery binding on the player page, and the operator's unbinding after a support request: the
/// code stops working, the reason is required, and the audit log keeps who did it, from where and why.
/// </summary>
internal static class AccountBindingPanel
{
    public static void Map(RouteGroupBuilder group, ConsoleServices services)
    {
        group.MapPost("/players/{id:long}/unbind", async (HttpContext http, long id, AccountRecovery recovery) =>
        {
            ConsoleSession session = ConsoleEndpoints.SessionOf(http);
            IFormCollection form = (await ConsoleEndpoints.ReadFormAsync(http).ConfigureAwait(false))!;
            // The form's required and maxlength attributes bind only the browser, so the reason is
            // trimmed and limited to the same 500 here. A reason of only spaces becomes empty and
            // is refused below.
            string reason = Texts.Cut(form["reason"].ToString().Trim(), 500) ?? "";
            string back = $"/console/players/{id}";
            if (reason.Length == 0)
                return await ConsoleEndpoints.RedirectWithFlashAsync(http, services.Sessions, back, null,
                    "An unbinding needs a reason: the support request it answers.").ConfigureAwait(false);
            // A false result is not an error: it is reported as "was not bound".
            bool done = await recovery.UnbindAsync(id, session.Who, ConsoleEndpoints.AddressOf(http), reason).ConfigureAwait(false);
            return done
                ? await ConsoleEndpoints.RedirectWithFlashAsync(http, services.Sessions, back,
                    $"Player #{id} is unbound: the recovery code no longer opens the account. The player can bind it again in the game.", null).ConfigureAwait(false)
                : await ConsoleEndpoints.RedirectWithFlashAsync(http, services.Sessions, back, null, $"Player #{id} was not bound; nothing was changed.").ConfigureAwait(false);
        });
    }

    public static Markup Section(ConsoleSession session, ConsoleServices services, long id)
    {
        // The id selects the shard before the read, as the binding is looked up in that one shard
        // only.
        Bindings.Status status = services.Shards[services.Shards.OfId(id)].Read(s => Bindings.Of(s, id));
        if (!status.Bound)
            return H($"""<h2>Recovery</h2><p>Not bound: the account has no recovery code.</p>""");
        // The action path and the field name "reason" must stay in step with the route and the
        // form lookup in Map.
        return H($"""
            <h2>Recovery</h2><p>Bound to a recovery code since {Layout.Time(status.BoundMs)}. Moves to other installations are in the audit log.</p>
            <form method="post" action="/console/players/{id}/unbind">{Layout.CsrfField(session)}
            <label>Reason (the support request)<input name="reason" size="48" required maxlength="500"></label>
            <button type="submit" class="secondary">Unbind</button></form>
            """);
    }
}
