using System.Numerics;
using Precinct.Cloud.Core;
using Precinct.Engine.Core;
using Precinct.Engine.UI;

namespace Precinct.Game.UI;

/// <summary>
/// The simulated sign-in's account picker on the overlay layer: which service asks, one
/// "Continue as …" row for each simulated account (the one used last first), "New account" where
/// the service can add one, a switch to share the e-mail address where the service asks for it,
/// and Cancel. The back key cancels. The card grows with the rows up to four; more scroll.
/// </summary>
public sealed class SignInSheetOverlay : Overlay
{
    /// <summary>How many account rows the sheet shows at once; with more, the list scrolls and shows half a row more as the hint.</summary>
    public const int MaxRows = 4;

    private const float RowHeight = 68f;
    private const float RowGap = 12f;
    private const float EmailRowHeight = 60f;
    private const float ButtonHeight = 84f;
    private const float ListPadding = 6f;

    private readonly UIImage card;
    private readonly UIImage body;
    private readonly UIScrollList accountList;
    private readonly List<UIButton> rows = new();
    private readonly List<UILabel> rowLabels = new();
    private readonly List<string> singleName = new(1);
    private Action<int>? picked;
    private Func<IReadOnlyList<string>>? addAccount;
    private bool asksEmail;

    public SignInSheetOverlay()
        : base("SignInSheetOverlay")
    {
        card = Ui.Image(this, "SignInCard", "ui/panel", Ui.Bottom, new Vector2(0f, 24f), new Vector2(640f, 420f), ImageType.Sliced);
        headerText = Ui.Label(card, "SignInHeader", "", Ui.Top, new Vector2(0f, -18f), new Vector2(580f, 48f), 30f, Rgba.White, bold: true);
        headerText.outlineWidth = 1.5f;
        body = Ui.Image(card, "SignInBody", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(604f, 322f), ImageType.Sliced);
        accountList = new UIScrollList("SignInAccountList") { spacing = RowGap, paddingTop = ListPadding, paddingBottom = ListPadding };
        Ui.Place(accountList, Ui.Top, new Vector2(0f, -14f), new Vector2(560f, RowHeight));
        body.AddChild(accountList);
        AddRow();

        emailRow = new UIObject("SignInEmailRow");
        Ui.Place(emailRow, Ui.TopLeft, Vector2.Zero, new Vector2(544f, EmailRowHeight));
        body.AddChild(emailRow);
        Ui.Label(emailRow, "SignInEmailCaption", "Share your e-mail address", Ui.Left, new Vector2(0f, 0f), new Vector2(400f, 44f), 24f, Palette.Ink, Engine.Text.TextAlignment.Left);
        emailToggle = new UIToggle("SignInEmailToggle", "ui/switch_off") { preserveAspect = true };
        Ui.Place(emailToggle, Ui.Right, new Vector2(0f, 0f), new Vector2(110f, 56f));
        emailRow.AddChild(emailToggle);
        var on = Ui.Decor(emailToggle, "SignInEmailOn", "ui/switch_on", Ui.Center, Vector2.Zero, new Vector2(110f, 56f), preserveAspect: true);
        emailToggle.checkmark = on;
        newAccountButton = Ui.TextButton(body, "SignInNewAccountButton", "ui/button_blue", "New account", Ui.Bottom, new Vector2(-135f, 24f), new Vector2(240f, ButtonHeight), 30f);
        cancelButton = Ui.TextButton(body, "SignInCancelButton", "ui/button_grey", "Cancel", Ui.Bottom, new Vector2(135f, 24f), new Vector2(240f, ButtonHeight), 30f);
        newAccountButton.onClick += OnNewAccount;
        cancelButton.onClick += () => Answer(-1);
        backButton = cancelButton;
        continueButton = rows[0];
        accountText = rowLabels[0];
    }

    /// <summary>One more "Continue as …" row at the end of the list (rows are made once and kept for later sheets).</summary>
    private void AddRow()
    {
        int index = rows.Count;
        var row = Ui.TextButton(accountList.content, index == 0 ? "SignInContinueButton" : "SignInAccountButton" + index, "ui/button_green", "", Ui.Top, Vector2.Zero, new Vector2(544f, RowHeight), 26f);
        Ui.Decor(row, row.name + "Avatar", "icon/friends", Ui.Left, new Vector2(18f, 2f), new Vector2(50f, 50f), preserveAspect: true);
        var label = (UILabel)row.GetChild(0);
        label.Stretch(82f, 8f, 20f, 6f);
        label.alignment = Engine.Text.TextAlignment.Left;
        row.onClick += () => Answer(index);
        rows.Add(row);
        rowLabels.Add(label);
    }

    public readonly UILabel headerText;

    /// <summary>The first row's caption: "Continue as" the account used last.</summary>
    public readonly UILabel accountText;

    /// <summary>The first row: continue as the account used last.</summary>
    public readonly UIButton continueButton;
    public readonly UIButton newAccountButton;
    public readonly UIButton cancelButton;
    public readonly UIObject emailRow;
    public readonly UIToggle emailToggle;

    /// <summary>Whether the player lets the service share the e-mail address (asked only where it is asked for).</summary>
    public bool emailShared => emailToggle.isOn;

    /// <summary>The layer the sheet shows on; set by the scene.</summary>
    public OverlayLayer? home;

    /// <summary>The "Continue as …" row of the account at <paramref name="index"/> in the list shown.</summary>
    public UIButton AccountRow(int index) => rows[index];

    /// <summary>How many account rows the list holds (some may be scrolled out of view).</summary>
    public int RowsListed
    {
        get
        {
            int listed = 0;
            while (listed < rows.Count && rows[listed].activeSelf)
            {
                listed++;
            }

            return listed;
        }
    }

    /// <summary>The scrolling list of the account rows.</summary>
    public UIScrollList AccountList => accountList;

    public static string ServiceName(IdentityKind kind) => kind switch
    {
        IdentityKind.Social => "Facebook",
        IdentityKind.PlatformIos => "Game Center",
        _ => "Google Play Games",
    };

    /// <summary>Asks the player about the one account; <paramref name="onAnswer"/> hears true for Continue, false for Cancel.</summary>
    public void Present(IdentityKind kind, string accountName, Action<bool> onAnswer, bool asksEmail = false)
    {
        singleName.Clear();
        singleName.Add(accountName);
        PresentAccounts(kind, singleName, asksEmail, index => onAnswer(index >= 0), null);
    }

    /// <summary>
    /// Asks the player which account to continue as; <paramref name="onPicked"/> hears the index of
    /// the account in <paramref name="accountNames"/>, or -1 for Cancel. With <paramref name="onNewAccount"/>
    /// the sheet offers "New account": it adds one and hands back the list to show.
    /// </summary>
    public void PresentAccounts(IdentityKind kind, IReadOnlyList<string> accountNames, bool asksEmail, Action<int> onPicked, Func<IReadOnlyList<string>>? onNewAccount)
    {
        picked = onPicked;
        addAccount = onNewAccount;
        this.asksEmail = asksEmail;
        headerText.text = "Sign in with " + ServiceName(kind);
        emailToggle.SetIsOnWithoutNotify(true);
        ShowAccounts(accountNames);
        if (home is not null)
        {
            Show(home);
        }
    }

    private void OnNewAccount()
    {
        if (addAccount is not null)
        {
            ShowAccounts(addAccount());
        }
    }

    /// <summary>Fills the rows and lays the card out for them: rows, the e-mail switch, then "New account" and Cancel side by side (Cancel alone, centred, when no account can be added).</summary>
    private void ShowAccounts(IReadOnlyList<string> accountNames)
    {
        int count = accountNames.Count;
        while (rows.Count < count)
        {
            AddRow();
        }

        for (int i = 0; i < rows.Count; i++)
        {
            bool active = i < count;
            rows[i].SetActive(active);
            if (active)
            {
                rowLabels[i].text = "Continue as " + accountNames[i];
            }
        }

        float visibleRows = count <= MaxRows ? count : MaxRows - 0.5f;
        float listHeight = visibleRows * RowHeight + MathF.Max(0f, MathF.Ceiling(visibleRows) - 1f) * RowGap + 2f * ListPadding;
        accountList.sizeDelta = new Vector2(560f, listHeight);
        accountList.scrollingEnabled = count > MaxRows;
        accountList.Restack();
        accountList.normalizedPosition = 1f;
        float y = -14f - listHeight - 4f;
        emailRow.SetActive(asksEmail);
        if (asksEmail)
        {
            emailRow.anchoredPosition = new Vector2(30f, y);
            y -= EmailRowHeight + 2f;
        }

        bool canAdd = addAccount is not null;
        newAccountButton.SetActive(canAdd);
        cancelButton.anchoredPosition = new Vector2(canAdd ? 135f : 0f, 24f);
        float bodyHeight = -y + 14f + ButtonHeight + 24f;
        body.sizeDelta = new Vector2(604f, bodyHeight);
        card.sizeDelta = new Vector2(640f, bodyHeight + 98f);
    }

    private void Answer(int index)
    {
        var done = picked;
        picked = null;
        addAccount = null;
        Close();
        done?.Invoke(index);
    }
}
