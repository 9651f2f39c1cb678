using Blokari.Engine;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>The screens a <see cref="ButtonOpenUI"/> can open, by the name of their context class.</summary>
public enum UIContext
{
    TurnTableContext = 0,
    DailyWelfareContext = 1,
    NewPlayerWelfareContext = 2,
    ShareContext = 3,
    SigninContext = 4,
    SettingContext = 5,
    RewardAllPassContext = 6,
    ContactServiceContext = 7,
    RedMainContent = 8,
    BigCashContext = 9,
}

/// <summary>A button that pushes the context class named by <see cref="ui"/>, with pause.</summary>
public sealed class ButtonOpenUI : Behaviour
{
    public Button? btn;
    public UIContext ui;

    private Action? _onClick;

    protected override void Awake()
    {
        btn ??= GetComponent<Button>();
        _onClick = OnClick;
        btn?.onClick.AddListener(_onClick);
    }

    public void OnClick()
    {
        var name = ui.ToString();
        var type = typeof(BaseContext).Assembly.GetType(typeof(BaseContext).Namespace + "." + name);
        if (type is null || !typeof(BaseContext).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null)
        {
            GameLog.Error(string.Format("ButtonOpenUI.OnClick 无法打开UI '{0}' ", ui));
            return;
        }
        ContextManager.PushContext((BaseContext)Activator.CreateInstance(type)!);
    }
}
