using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>
/// The payee dialog: name, phone with its calling code, e-mail; the amount after the fee and the coins it takes.
/// Stored details are shown locked until the edit button unlocks them. Confirming checks the e-mail, stores the
/// details and starts the payout; closing it any other way ends the attempt.
/// </summary>
public sealed partial class RedrawInfoDialog : DialogBase
{
    public const string CodesPath = "Data/maincode";

    public CashIcon? icon;
    public Text? txtCash;
    public Text? txtCoin;
    public GameObject? feeGroup;
    public Text? txtFee;
    public InputField? iptName;
    public InputField? iptPhone;
    public InputField? iptEmail;
    public Button? btnZone;
    public Text? txtZone;
    public Button? btnEdit;
    public Button? btnRedraw;

    public long amount;
    public string payment = string.Empty;
    public bool isCustomCash;
    public float fee;

    private bool _confirmed;

    // A local part of word characters and ! # $ % & ' * + / = ? ^ _ ` { | } ~ - in runs joined by single dots, an
    // at sign, then labels of word characters and hyphens that neither start nor end with a hyphen, dot-separated.
    [GeneratedRegex(@"[\w!#$%&'*+/=?^_`{|}~-]+(?:\.[\w!#$%&'*+/=?^_`{|}~-]+)*@(?:\w(?:[\w-]*\w)?\.)+\w(?:[\w-]*\w)?", RegexOptions.CultureInvariant, 1000)]
    private static partial Regex MailPattern();

    public static bool IsMail(string? text) => !string.IsNullOrEmpty(text) && MailPattern().IsMatch(text);

    public override void OnInit()
    {
        base.OnInit();
        foreach (var field in Inputs) field.onValueChanged.AddListener(OnValueChange);
        btnZone?.onClick.AddListener(OnClickZone);
        btnEdit?.onClick.AddListener(OnClickEdit);
        btnRedraw?.onClick.AddListener(OnClickRedraw);
    }

    private IEnumerable<InputField> Inputs => new[] { iptName, iptPhone, iptEmail }.OfType<InputField>();

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        _confirmed = false;
        if (context is RedrawInfoContent c)
        {
            amount = c.amount;
            payment = c.payment;
            isCustomCash = c.isCustomCash;
            fee = c.fee;
        }
        Refresh();
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        if (!_confirmed) RedrawManager.Instance.OnPayeeCancelled();
    }

    public void Refresh()
    {
        var prefs = GameData.Prefs;
        icon?.UpdateIcon(payment);
        btnEdit?.gameObject.SetActive(!string.IsNullOrEmpty(prefs?.redrawPhone));
        if (prefs is not null && string.IsNullOrEmpty(prefs.redrawPhoneCode)) prefs.redrawPhoneCode = DefaultCode(World);
        if (txtZone is not null) txtZone.text = "+" + (prefs?.redrawPhoneCode ?? string.Empty);
        if (txtCash is not null) txtCash.text = PayTexts.Money(Math.Max(0, amount - (long)fee));
        if (txtCoin is not null) txtCoin.text = "-" + amount.ToString(CultureInfo.InvariantCulture);
        feeGroup?.SetActive(fee > 0);
        if (txtFee is not null) txtFee.text = PayTexts.Fee(fee, payment);
        Fill(iptName, prefs?.redrawName);
        Fill(iptPhone, prefs?.redrawPhone);
        Fill(iptEmail, prefs?.redrawEmail);
        if (btnZone is not null) btnZone.interactable = iptPhone?.interactable ?? true;
        OnValueChange(string.Empty);
    }

    private static void Fill(InputField? field, string? stored)
    {
        if (field is null) return;
        field.SetTextWithoutNotify(stored ?? string.Empty);
        field.interactable = string.IsNullOrEmpty(stored);
    }

    /// <summary>Confirm is enabled only when name, phone and e-mail are all filled in.</summary>
    public void OnValueChange(string _)
    {
        if (btnRedraw is not null) btnRedraw.interactable = Inputs.All(f => !string.IsNullOrWhiteSpace(f.text));
    }

    public void OnClickZone() => CodeContext.Push(code =>
    {
        if (GameData.Prefs is { } prefs) prefs.redrawPhoneCode = code;
        if (txtZone is not null) txtZone.text = "+" + code;
    });

    public void OnClickEdit()
    {
        foreach (var field in Inputs) field.interactable = true;
        if (btnZone is not null) btnZone.interactable = true;
    }

    public void OnClickRedraw()
    {
        string mail = iptEmail?.text.Trim() ?? string.Empty;
        if (!IsMail(mail))
        {
            ContextManagerEx.PushTip("tip_invalid_email", 2f);
            return;
        }
        if (GameData.Prefs is { } prefs)
        {
            prefs.redrawName = iptName?.text.Trim();
            prefs.redrawPhone = iptPhone?.text.Trim();
            prefs.redrawEmail = mail;
            GameData.SaveData(true);
        }
        _confirmed = true;
        RedrawManager.Instance.StartRedPay(payment, amount, isCustomCash);
        UIPopSelf(false);
    }

    /// <summary>The calling code of the selected region from "Data/maincode"; empty when none matches.</summary>
    public static string DefaultCode(World world)
    {
        string? region = PayRegionMgr.Instance.GetRegion()?.region;
        return PhoneCode.Load(world).Find(p => p.locale == region)?.code.ToString(CultureInfo.InvariantCulture) ?? string.Empty;
    }
}

/// <summary>An entry of "Data/maincode": a country's names, its calling code and region code.</summary>
public sealed class PhoneCode
{
    public string? sc;
    public int code;
    public string? pinyin;
    public string? en;
    public string? locale;
    public string? tc;
    /// <summary>The search key, filled in by the picker.</summary>
    public string? check;

    /// <summary>The table; empty (logged) when it is missing or unreadable.</summary>
    public static List<PhoneCode> Load(World world)
    {
        string? text = world.Resources.Load<TextAsset>(RedrawInfoDialog.CodesPath)?.text;
        if (string.IsNullOrWhiteSpace(text)) return new List<PhoneCode>();
        try
        {
            return Blokari.Protocol.ProtocolJson.Deserialize<List<PhoneCode>>(text)?.FindAll(p => p is not null) ?? new List<PhoneCode>();
        }
        catch (JsonException e)
        {
            GameLog.Warning($"PhoneCode: \"{RedrawInfoDialog.CodesPath}\" cannot be read ({Blokari.Protocol.ProtocolJson.Where(e)})");
            return new List<PhoneCode>();
        }
    }
}
