/*
 * Lists the remote-config documents and lets an operator view, edit and roll them back. A save
 * posts to one route in steps: without a step it shows Review, with "edit" it returns to Editor,
 * with "save" it goes to StoreAsync; a roll-back passes through Review and "save" likewise. Each
 * form carries the base version the change started from, so that a version stored in between turns
 * the save into a conflict message. Version 0 stands throughout for the shipped text, which
 * Current falls back to when nothing is stored. Changes supplies the summary for both the review
 * and the audit log.
 */
using System.Text.Json;
using Blokari.Services.Console.Html;
using Blokari.Services.Console.Sessions;
using Blokari.Services.RemoteConfig;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using static Blokari.Services.Console.Html.Markup;

namespace Blokari.Services.Console.Pages;

/// <summary>
/// The remote-config documents: each viewed and edited with validation, its versions with who changed what, and
/// roll-back to any earlier version. A stored version is served by GET /v1/remote-config from the next request on.
/// </summary>
internal static class ConfigPage
{
    public static void Map(RouteGroupBuilder group, ConsoleServices services)
    {
        group.MapGet("/config", (HttpContext http) =>
        {
            // ToDictionary throws on a repeated key, so this relies on Newest giving at most one
            // version per document.
            Dictionary<string, DocumentVersion> newest = DocumentVersions.Newest(services.Shards).ToDictionary(v => v.Key, StringComparer.Ordinal);
            // The rows follow the configured documents, not the stored versions, so a document
            // nobody has edited is still listed, as version 0.
            Markup rows = Join(services.Documents.Documents, d => newest.TryGetValue(d.Key, out DocumentVersion? v)
                ? H($"""<tr><td><a href="/console/config/{d.Key}">{d.Key}</a></td><td>{d.File}</td><td class="num">{v.Version}</td><td>{v.Operator}</td><td>{Layout.Time(v.CreatedMs)}</td></tr>""")
                : H($"""<tr><td><a href="/console/config/{d.Key}">{d.Key}</a></td><td>{d.File}</td><td class="num">0</td><td colspan="2" class="muted">as shipped</td></tr>"""));
            return Layout.Page(http, ConsoleEndpoints.SessionOf(http), "/console/config", "Remote config", H($"""
                <p>The documents the game fetches at launch from <code>GET /v1/remote-config</code>. A saved version is served at once.</p>
                <div class="scroll"><table><thead><tr><th>Key</th><th>Shipped as</th><th class="num">Version</th><th>Changed by</th><th>When</th></tr></thead>
                <tbody>{rows}</tbody></table></div>
                """));
        });

        group.MapGet("/config/{key}", (HttpContext http, string key) =>
        {
            if (services.Documents.Find(key) is not { } document)
                return NotFound(http, key);
            (int version, string text) = Current(services, document);
            // The version read together with the text becomes the form's base. Opened at version
            // 4, the form posts base 4 even if version 5 is stored meanwhile, and that is how the
            // conflict is noticed.
            return Editor(http, services, document, version, Pretty(text), "", null);
        });

        group.MapGet("/config/{key}/versions/{version:int}", (HttpContext http, string key, int version) =>
        {
            if (services.Documents.Find(key) is not { } document)
                return NotFound(http, key);
            // Version 0 has no stored row and comes from the shipped values; the index by key
            // relies on Find having accepted the key above. An unknown version gives null and ends
            // in the 404 page.
            string? text = version == 0 ? services.Documents.Values[key] : DocumentVersions.Find(services.Shards, key, version)?.Text;
            if (text is null)
                return NotFound(http, key + " version " + version);
            return Layout.Page(http, ConsoleEndpoints.SessionOf(http), "/console/config", $"{key}, version {version}", H($"""
                <p><a href="/console/config/{document.Key}">← Back to the document</a></p><pre class="card">{Pretty(text)}</pre>
                """));
        });

        group.MapPost("/config/{key}", async (HttpContext http, string key) =>
        {
            if (services.Documents.Find(key) is not { } document)
                return NotFound(http, key);
            IFormCollection form = (await ConsoleEndpoints.ReadFormAsync(http).ConfigureAwait(false))!;
            // The text is taken exactly as typed, without trimming, because it may have to go back
            // into the editor; document.Check makes the normal form that is stored.
            string text = form["text"].ToString();
            string note = Texts.Cut(form["note"].ToString().Trim(), 300);
            // A missing or unreadable base becomes -1 and not 0, since 0 is the real base of a
            // document that has no stored version yet.
            int baseVersion = int.TryParse(form["base"], out int b) ? b : -1;
            // "Edit again" on the review page lands here. It comes before the check, so the typed
            // text, the note and the first base version return to the editor unjudged.
            if (form["step"] == "edit")
                return Editor(http, services, document, baseVersion, text, note, null);
            (string? normal, string? problem) = document.Check(text);
            // The check runs on the review post and again on the save post, because the text comes
            // back from the browser in a hidden field each time. A problem reopens the editor with
            // the text as typed, and nothing is stored.
            if (problem is not null)
                return Editor(http, services, document, baseVersion, text, note, "Not saved: " + problem + ".");
            // The editor's own submit button sends no step, so a first submit ends here in the
            // review although its label speaks of saving. Only the review's button sends "save".
            if (form["step"] != "save")
            {
                ConsoleSession session = ConsoleEndpoints.SessionOf(http);
                // The review compares the normal form, which is what would be stored, while the
                // hidden field carries the typed text, so that editing again gives the operator
                // back their own layout. The base version is passed on unchanged, so a version
                // stored during the review also counts as a conflict.
                return Review(http, services, document, $"Review the change to {key}", normal!, H($"""
                    <form method="post" action="/console/config/{document.Key}">{Layout.CsrfField(session)}
                    <input type="hidden" name="base" value="{baseVersion}"><input type="hidden" name="note" value="{note}"><input type="hidden" name="text" value="{text}">
                    {Markup.When(note.Length > 0, H($"<p>What and why: “{note}”</p>"))}
                    <div class="row actions"><button type="submit" name="step" value="save">Save as a new version</button>
                    <button type="submit" class="secondary" name="step" value="edit">Edit again</button></div></form>
                    """));
            }
            // On a conflict the editor keeps the typed text but also the old base version.
            // Submitting it again is therefore refused again until the document is reloaded, which
            // stops an operator from overwriting a change they have not seen.
            return await StoreAsync(http, services, document, baseVersion, normal!, note, "config changed").ConfigureAwait(false)
                ?? Editor(http, services, document, baseVersion, text, note, Conflict(services, document));
        });

        group.MapPost("/config/{key}/rollback", async (HttpContext http, string key) =>
        {
            if (services.Documents.Find(key) is not { } document)
                return NotFound(http, key);
            IFormCollection form = (await ConsoleEndpoints.ReadFormAsync(http).ConfigureAwait(false))!;
            // As with the base, an unreadable version must not become 0, because 0 would mean a
            // roll-back to the shipped text.
            int to = int.TryParse(form["version"], out int v) ? v : -1;
            int baseVersion = int.TryParse(form["base"], out int b) ? b : -1;
            // The form carries only the version number; its text is looked up on the review post
            // and again on the save post, so what gets stored is the kept text and not something
            // sent by the browser.
            string? text = to == 0 ? services.Documents.Values[key] : DocumentVersions.Find(services.Shards, key, to)?.Text;
            if (text is null)
                return NotFound(http, key + " version " + to);
            if (form["step"] != "save")
            {
                ConsoleSession session = ConsoleEndpoints.SessionOf(http);
                return Review(http, services, document, $"Roll {key} back to version {to}?", text, H($"""
                    <form method="post" action="/console/config/{document.Key}/rollback">{Layout.CsrfField(session)}
                    <input type="hidden" name="version" value="{to}"><input type="hidden" name="base" value="{baseVersion}">
                    <div class="row actions"><button type="submit" name="step" value="save">Roll back to version {to}</button>
                    <a href="/console/config/{document.Key}">Cancel</a></div></form>
                    """));
            }
            (int current, string currentText) = Current(services, document);
            // A roll-back stores the old text as one more version instead of deleting newer ones,
            // so it can itself be rolled back. On a conflict there is no typed text to keep, so
            // the editor opens with the text and version read just above, ready for a new attempt.
            return await StoreAsync(http, services, document, baseVersion, text, $"roll back to version {to}", "config rolled back").ConfigureAwait(false)
                ?? Editor(http, services, document, current, Pretty(currentText), "", Conflict(services, document));
        });
    }

    /// <summary>What a save or roll-back would change against the stored version, with the form that does it.</summary>
    private static IResult Review(HttpContext http, ConsoleServices services, RemoteDocument document, string title, string after, Markup form)
    {
        (int version, string before) = Current(services, document);
        // Both sides are indented the same way first, so a document that differs only in its
        // layout shows no changed lines. Null means that the comparison was declined because of
        // length, and the page then says so.
        List<(TextDiff.Change, string)>? lines = TextDiff.Lines(Pretty(before), Pretty(after));
        return Layout.Page(http, ConsoleEndpoints.SessionOf(http), "/console/config", title, H($"""
            <p>Against version {version}, the one served now: {Changes(before, after)}.</p>
            {(lines is null ? H($"""<p class="muted">The document is too long to compare line by line.</p>""") : TextDiff.Render(lines))}
            {form}
            """));
    }

    /// <summary>Stores a new version and records it; null when another version was stored since <paramref name="baseVersion"/>.</summary>
    private static async Task<IResult?> StoreAsync(HttpContext http, ConsoleServices services, RemoteDocument document, int baseVersion, string text, string note, string action)
    {
        ConsoleSession session = ConsoleEndpoints.SessionOf(http);
        string address = ConsoleEndpoints.AddressOf(http);
        // Read ahead of the write, since the audit summary below needs the old text; read
        // afterwards it would be the new text compared with itself.
        string before = Current(services, document).Text;
        long now = services.NowMs;
        (DocumentVersion? stored, _) = await services.Writes.Submit(0, "config",
            s => DocumentVersions.Add(s, document.Key, baseVersion, text, session.Who, address, note, now)).ConfigureAwait(false);
        // Leaving here skips both the audit entry and the redirect, so a refused save is not
        // recorded as a change. The caller turns the null into a conflict message.
        if (stored is null)
            return null;
        // Recorded only after the store succeeded, because the entry names the version number that
        // the store gave out.
        await services.Audit.RecordAsync(session.Who, address, action, document.Key,
            $"version {stored.Version}: {Changes(before, text)}" + (note.Length > 0 ? $"; note: {note}" : "")).ConfigureAwait(false);
        // The key is escaped because it becomes part of a URL path. After the redirect, reloading
        // the page fetches the document and does not post the change again.
        return await ConsoleEndpoints.RedirectWithFlashAsync(http, services.Sessions, $"/console/config/{Uri.EscapeDataString(document.Key)}",
            $"Saved as version {stored.Version}; the game is served it from now on.", null).ConfigureAwait(false);
    }

    /// <summary>
    /// Names the newest version at the time of the message, which need not be the first one that
    /// got in the way: with base 4 and versions 5 and 6 stored since, it names 6. The fallbacks
    /// cover an empty history.
    /// </summary>
    private static string Conflict(ConsoleServices services, RemoteDocument document)
    {
        DocumentVersion? newest = DocumentVersions.History(services.Shards, document.Key).FirstOrDefault();
        return $"Not saved: {newest?.Operator ?? "someone"} stored version {newest?.Version} at {Layout.Time(newest?.CreatedMs)} while you were editing. Reload the document and apply your change again.";
    }

    /// <summary>
    /// Gives the version served now and its text. It takes the first entry of History as the
    /// newest, as Conflict and Editor do, so all three depend on History listing the newest first.
    /// </summary>
    private static (int Version, string Text) Current(ConsoleServices services, RemoteDocument document)
    {
        DocumentVersion? newest = DocumentVersions.History(services.Shards, document.Key).FirstOrDefault();
        return newest is null ? (0, services.Documents.Values[document.Key]) : (newest.Version, newest.Text);
    }

    /// <summary>
    /// Two versions meet here and must not be confused: baseVersion is the one the text in the box
    /// started from and goes into the save form, while current is the newest one stored and goes
    /// into the roll-back forms. After a conflict they differ, for example 4 and 5.
    /// </summary>
    private static IResult Editor(HttpContext http, ConsoleServices services, RemoteDocument document, int baseVersion, string text, string note, string? error)
    {
        ConsoleSession session = ConsoleEndpoints.SessionOf(http);
        List<DocumentVersion> history = DocumentVersions.History(services.Shards, document.Key);
        int current = history.Count == 0 ? 0 : history[0].Version;
        // The version being served gets a label instead of a button, since rolling back to it
        // would only store the same text again.
        Markup Rollback(int version) => version == current ? H($"<span class=\"muted\">served now</span>") : H($"""
            <form method="post" action="/console/config/{document.Key}/rollback">{Layout.CsrfField(session)}
            <input type="hidden" name="version" value="{version}"><input type="hidden" name="base" value="{current}">
            <button type="submit" class="secondary">Roll back to version {version}</button></form>
            """);
        Markup rows = Join(history, v => H($"""
            <tr><td class="num"><a href="/console/config/{document.Key}/versions/{v.Version}">{v.Version}</a></td><td>{Layout.Time(v.CreatedMs)}</td>
            <td>{v.Operator}<br><span class="muted">{v.Address}</span></td><td>{v.Note}</td><td>{Rollback(v.Version)}</td></tr>
            """));
        // The shipped text is not part of the stored history, so its row is added by hand after
        // the others. With an empty history current is 0, and this row is the one marked as
        // served.
        Markup shipped = H($"""<tr><td class="num"><a href="/console/config/{document.Key}/versions/0">0</a></td><td colspan="3" class="muted">as shipped</td><td>{Rollback(0)}</td></tr>""");
        // This is only the hint shown above the editor; whether a text is accepted is decided by
        // document.Check, so a new form needs both.
        string rules = document.Form switch
        {
            DocumentForm.Product => "A JSON object with exactly the keys the game reads: " + string.Join(", ", document.KnownKeys) + ".",
            DocumentForm.Json => "A JSON object; the game knows the keys " + string.Join(", ", document.KnownKeys) + ".",
            _ => "Numbers separated by commas.",
        };
        return Layout.Page(http, session, "/console/config", document.Key, H($"""
            {Layout.Flash(error, "error")}
            <p class="muted">{rules}</p>
            <form method="post" action="/console/config/{document.Key}">{Layout.CsrfField(session)}<input type="hidden" name="base" value="{baseVersion}">
            <label>Document (version {baseVersion})<textarea name="text" spellcheck="false">{text}</textarea></label>
            <div class="row actions"><label>What and why<input name="note" value="{note}" size="40" maxlength="300"></label><button type="submit">Save as a new version</button></div>
            </form>
            <h2>Versions</h2><div class="scroll"><table><thead><tr><th class="num">Version</th><th>When</th><th>Who</th><th>Note</th><th></th></tr></thead>
            <tbody>{rows}{shipped}</tbody></table></div>
            """));
    }

    /// <summary>
    /// The 404 is a full console page with a way back to the list. The callers pass either the bare
    /// key or the key with a version, as in "key version 9".
    /// </summary>
    private static IResult NotFound(HttpContext http, string what)
        => Layout.Page(http, ConsoleEndpoints.SessionOf(http), "/console/config", "Not found", H($"""<p class="flash error" role="alert">There is no remote-config document {what}.</p><p><a href="/console/config">All documents</a></p>"""),
            StatusCodes.Status404NotFound);

    /// <summary>JSON indented for editing; other text as it is.</summary>
    private static string Pretty(string text)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            // Serialized while the parsed document is still open, because its RootElement can't be
            // used after it is disposed.
            return JsonSerializer.Serialize(doc.RootElement, Indented);
        }
        catch (JsonException)
        {
            // A comma-separated list ends here: in "1,2,3" the parser reads 1 as a whole document
            // and throws at the comma. An empty or half-typed text comes back unchanged in the
            // same way.
            return text;
        }
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>What changed, for the audit log: the top-level keys added, removed or changed, or the list's new text.</summary>
    internal static string Changes(string before, string after)
    {
        try
        {
            using JsonDocument a = JsonDocument.Parse(before);
            using JsonDocument b = JsonDocument.Parse(after);
            // Only two objects can be compared key by key. Any other pair, such as two arrays,
            // falls through to the plain comparison at the end.
            if (a.RootElement.ValueKind == JsonValueKind.Object && b.RootElement.ValueKind == JsonValueKind.Object)
            {
                // Values are kept as raw JSON text, so 1 and 1.0 count as different, and so do
                // nested objects with different spacing. The order of the top-level keys and the
                // space around them do not count.
                var old = a.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText(), StringComparer.Ordinal);
                var now = b.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText(), StringComparer.Ordinal);
                var parts = new List<string>();
                // Changed keys come first, then added, then removed ones. From {"a":1,"b":2} to
                // {"a":3,"c":4} the result is "a: 1 → 3; added c; removed b". Long values are cut
                // so that one big key can't fill the audit entry.
                parts.AddRange(now.Where(p => old.TryGetValue(p.Key, out string? o) && o != p.Value).Select(p => $"{p.Key}: {Texts.Cut(old[p.Key], 80)} → {Texts.Cut(p.Value, 80)}"));
                parts.AddRange(now.Keys.Where(k => !old.ContainsKey(k)).Select(k => "added " + k));
                parts.AddRange(old.Keys.Where(k => !now.ContainsKey(k)).Select(k => "removed " + k));
                return parts.Count == 0 ? "no change of content" : string.Join("; ", parts);
            }
        }
        catch (JsonException)
        {
            // Not JSON (the white list): the new text says it.
        }
        // Lists and other non-object texts are compared as whole strings: "1,2" becoming "1,2,3"
        // gives "now: 1,2,3".
        return before == after ? "no change of content" : "now: " + Texts.Cut(after, 300);
    }
}
