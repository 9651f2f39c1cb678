/*
 * Ties the sign-in dialog to its template, registered by the static constructor before the first
 * context is created.
 */
namespace Vexel.UI;

/// <summary>The daily sign-in.</summary>
public partial class SigninContext : BaseContext
{
    public static readonly UIType SignInView = new("View/SignInView", CanvansConfig.DIALOG_CANVANS_CONFIG);

    static SigninContext() => SignInViewTemplate.Register();

    public SigninContext() : base(SignInView) { }
}
