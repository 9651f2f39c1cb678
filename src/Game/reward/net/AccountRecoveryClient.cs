using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Blokari.Protocol;

namespace Vexel.Net;

/// <summary>What the services said to a recovery code.</summary>
public enum RecoveryVerdict
{
    /// <summary>The account moved here: <see cref="RecoveryAnswer.Token"/> is its new token.</summary>
    Moved,
    /// <summary>The code opens no account (a wrong code and an unknown one read alike).</summary>
    Wrong,
    /// <summary>Too many wrong codes: wait <see cref="RecoveryAnswer.WaitSeconds"/>.</summary>
    Wait,
    /// <summary>No answer (network, services down).</summary>
    Failed,
}

public sealed record RecoveryAnswer(RecoveryVerdict Verdict, string Token = "", string? GameData = null, int WaitSeconds = 0);

/// <summary>
/// The services' account recovery: whether the account is bound, a new recovery code, and a move of the account
/// to this installation with its code. Requests run off the main thread; every answer (none on a failure) comes
/// back on the main thread, once.
/// </summary>
public sealed class AccountRecoveryClient(HttpClient http)
{
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    private static AccountRecoveryClient? _instance;
    private static int _inFlight;

    /// <summary>Requests sent and not yet answered.</summary>
    public static int InFlight => Volatile.Read(ref _inFlight);

    static AccountRecoveryClient() => ProcessStatics.Register(() => _instance = null);

    public static AccountRecoveryClient Instance => _instance ??= new AccountRecoveryClient(WebRequestUtil.Http);

    /// <summary>True when the account is bound, false when not; none when the services did not answer.</summary>
    public void Status(Action<bool?> onAnswer)
        => Post("v1/account/status", null, json => json.GetProperty("bound").GetBoolean(), onAnswer);

    /// <summary>A new recovery code (an earlier one stops working), formatted for reading; none on a failure.</summary>
    public void NewCode(Action<string?> onAnswer)
        => Post("v1/account/bind", null, json => json.GetProperty("code").GetString(), onAnswer);

    /// <summary>Moves the account of <paramref name="code"/> to this installation (named by <paramref name="installation"/>).</summary>
    public void Recover(string code, string installation, Action<RecoveryAnswer> onAnswer)
    {
        string? url = Url("v1/account/recover");
        if (url is null)
        {
            Loom.QueueOnMainThread(() => onAnswer(new RecoveryAnswer(RecoveryVerdict.Failed)));
            return;
        }
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            RecoveryAnswer answer;
            try
            {
                using var timeout = new CancellationTokenSource(RequestTimeout);
                using var response = await http.PostAsJsonAsync(url, new { code, installation }, timeout.Token).ConfigureAwait(false);
                answer = response.StatusCode switch
                {
                    HttpStatusCode.OK => Moved(await response.Content.ReadFromJsonAsync<JsonElement>(timeout.Token).ConfigureAwait(false)),
                    HttpStatusCode.Forbidden => new RecoveryAnswer(RecoveryVerdict.Wrong),
                    HttpStatusCode.TooManyRequests => new RecoveryAnswer(RecoveryVerdict.Wait,
                        WaitSeconds: (int)Math.Ceiling(response.Headers.RetryAfter?.Delta?.TotalSeconds ?? 1)),
                    _ => Failed("the services answered " + (int)response.StatusCode),
                };
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or JsonException or IOException or InvalidOperationException or KeyNotFoundException)
            {
                answer = Failed(e.Message);
            }
            Interlocked.Decrement(ref _inFlight);
            Loom.QueueOnMainThread(() => onAnswer(answer));
        });
    }

    private static RecoveryAnswer Moved(JsonElement json)
        => new(RecoveryVerdict.Moved, json.GetProperty("token").GetString() ?? "",
            json.TryGetProperty("gameData", out JsonElement data) && data.ValueKind == JsonValueKind.String ? data.GetString() : null);

    private static RecoveryAnswer Failed(string why)
    {
        Loom.QueueOnMainThread(() => GameLog.Warning("AccountRecovery: no answer to the recovery code: " + why));
        return new RecoveryAnswer(RecoveryVerdict.Failed);
    }

    private void Post<T>(string path, object? body, Func<JsonElement, T> read, Action<T?> onAnswer)
    {
        string? url = Url(path);
        string token = UserSetting.Token;
        if (url is null || token.Length == 0)
        {
            Loom.QueueOnMainThread(() => onAnswer(default));
            return;
        }
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            T? answer = default;
            try
            {
                using var timeout = new CancellationTokenSource(RequestTimeout);
                using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = JsonContent.Create(body ?? new { }) };
                request.Headers.Add(ProtocolHeaders.Token, token);
                using var response = await http.SendAsync(request, timeout.Token).ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                    answer = read(await response.Content.ReadFromJsonAsync<JsonElement>(timeout.Token).ConfigureAwait(false));
                else
                    Loom.QueueOnMainThread(() => GameLog.Warning($"AccountRecovery: {path} answered {(int)response.StatusCode}"));
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or JsonException or IOException or InvalidOperationException or KeyNotFoundException)
            {
                string problem = e.Message;
                Loom.QueueOnMainThread(() => GameLog.Warning($"AccountRecovery: no answer from {path}: {problem}"));
            }
            Interlocked.Decrement(ref _inFlight);
            Loom.QueueOnMainThread(() => onAnswer(answer));
        });
    }

    /// <summary>The services' address (the reward backend's base); none when the economy has no backend.</summary>
    private static string? Url(string path)
    {
        string root = PelliqHttp.rootUrl;
        return root.Length == 0 ? null : root.TrimEnd('/') + "/" + path;
    }
}
