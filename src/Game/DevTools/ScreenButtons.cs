using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// What a player could tap on the screen right now, read from the UI itself: every button that takes taps and that
/// a tap at its middle would reach (nothing drawn over it, no input block, inside the screen), each named by the
/// component that holds it and given a <see cref="TapRole"/> from that name, its object's name and its caption.
/// </summary>
public static class ScreenButtons
{
    /// <summary>Name parts and the role they give, first match wins: the specific ones come before the words they contain.</summary>
    private static readonly (string Part, TapRole Role)[] s_roleWords =
    [
        ("delete", TapRole.Avoid),
        ("quit", TapRole.Avoid),
        ("logout", TapRole.Avoid),
        ("signout", TapRole.Avoid),
        ("support", TapRole.Avoid),
        ("privacy", TapRole.Avoid),
        ("terms", TapRole.Avoid),
        ("restore", TapRole.Avoid),
        ("rateus", TapRole.Avoid),
        ("settings", TapRole.Avoid),
        ("rewarded", TapRole.WatchAd),
        ("claimrw", TapRole.WatchAd),
        ("video", TapRole.WatchAd),
        ("watch", TapRole.WatchAd),
        ("withcoin", TapRole.SpendCoins),
        ("withcurrency", TapRole.SpendCoins),
        ("coinbutton", TapRole.Visit),
        ("heartbutton", TapRole.Visit),
        ("playon", TapRole.PlayOn),
        ("resume", TapRole.PlayOn),
        ("retry", TapRole.Retry),
        ("tryagain", TapRole.Retry),
        ("close", TapRole.Dismiss),
        ("cancel", TapRole.Dismiss),
        ("nothanks", TapRole.Dismiss),
        ("later", TapRole.Dismiss),
        ("discard", TapRole.Dismiss),
        ("dismiss", TapRole.Dismiss),
        ("hide", TapRole.Dismiss),
        ("back", TapRole.Dismiss),
        ("claim", TapRole.Advance),
        ("collect", TapRole.Advance),
        ("continue", TapRole.Advance),
        ("skip", TapRole.Advance),
        ("next", TapRole.Advance),
        ("gotit", TapRole.Advance),
        ("letsgo", TapRole.Advance),
        ("accept", TapRole.Advance),
        ("ok", TapRole.Advance),
        ("play", TapRole.Play),
        ("home", TapRole.Home),
        ("info", TapRole.Info),
        ("rules", TapRole.Info),
        ("help", TapRole.Info),
        ("show", TapRole.Visit),
        ("visit", TapRole.Visit),
        ("open", TapRole.Visit),
    ];

    private static readonly ConcurrentDictionary<Type, (string Name, Func<object, object?> Read)[]> s_buttonMembers = new();

    /// <summary>Who holds each button, found once per button (the search over every component is not for every look).</summary>
    private static readonly ConditionalWeakTable<Button, OwnerName> s_owners = new();

    /// <summary>Every button a tap would reach now, in no particular order.</summary>
    public static List<ScreenButton> Tappable()
    {
        var found = new List<ScreenButton>();
        // Without a window the layout runs only when pointer events arrive: it is brought up to date before it is read.
        Canvas.ForceUpdateCanvases();
        var hits = new List<RaycastResult>();
        var ui = UISystem.Current;
        foreach (var button in SceneManager.FindObjectsOfType<Button>())
        {
            if (!button.IsActiveAndEnabled || !button.IsInteractable() || button.Transform is not RectTransform rect) continue;
            var area = RectTransformUtility.ScreenRect(rect, RectTransformUtility.CameraFor(rect));
            if (area.Width <= 1f || area.Height <= 1f) continue;
            var point = new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
            if (point.X < 0f || point.Y < 0f || point.X >= Screen.Width || point.Y >= Screen.Height) continue;
            hits.Clear();
            ui.Raycast(point, hits);
            if (hits.Count == 0 || !ReferenceEquals(ExecuteEvents.GetEventHandler<IPointerClickHandler>(hits[0].GameObject), button.GameObject)) continue;
            found.Add(Describe(button, point));
        }

        return found;
    }

    /// <summary>The button as the player meets it at <paramref name="point"/>: its screen, name, caption and role.</summary>
    public static ScreenButton Describe(Button button, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(button);
        var (screen, member) = Owner(button);
        var name = member ?? button.GameObject.Name;
        // Every page button has the same owner and member: the page it opens tells them apart.
        if (button.GameObject.GetComponentInParent<PageButtonBase>() is { } page && ReferenceEquals(page.PageButton, button)) name = page.PageButtonType + "Page";
        var caption = button.GameObject.GetComponentInChildren<Text>()?.Value ?? string.Empty;
        return new ScreenButton(button, point, screen, name, caption, RoleOf(button, member, caption));
    }

    /// <summary>
    /// The role of a button: a price button buys from the store, a page or side button opens its screen; otherwise
    /// the first word of the role table found in the member's name, then the object's name, then the caption.
    /// </summary>
    public static TapRole RoleOf(Button button, string? member, string caption)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.GameObject.GetComponentInParent<PriceButton>() is { } price && ReferenceEquals(price.Button, button)) return TapRole.Purchase;
        if (button.GameObject.GetComponentInParent<PageButtonBase>() is { } page && ReferenceEquals(page.PageButton, button)) return TapRole.Visit;
        if (button.GameObject.GetComponentInParent<BaseOfferButton>() is { } side && ReferenceEquals(side.offerButton, button)) return TapRole.Visit;
        if (button.GameObject.GetComponentInParent<Booster>() is { } booster && ReferenceEquals(booster.button, button)) return TapRole.Booster;
        foreach (var text in new[] { member, button.GameObject.Name, caption })
        {
            if (RoleOfWords(text) is not { } role) continue;
            // A way on that shows a coin price is no free step: it is the coin play-on.
            return role == TapRole.Advance && ShowsCoinPrice(button) ? TapRole.PlayOn : role;
        }

        return TapRole.Unknown;
    }

    /// <summary>The button shows the coin picture inside it, as a price does.</summary>
    private static bool ShowsCoinPrice(Button button)
    {
        var coin = SpriteLibrary.Current.Get("coin");
        return button.GameObject.GetComponentsInChildren<Image>().Any(image => image.Sprite is { } sprite && ReferenceEquals(sprite, coin));
    }

    /// <summary>The role the first word of the table found in <paramref name="text"/> gives (case, spaces and punctuation ignored); null when none is.</summary>
    public static TapRole? RoleOfWords(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var folded = new string(text.Where(char.IsLetter).Select(char.ToLowerInvariant).ToArray());
        foreach (var (part, role) in s_roleWords)
        {
            // "ok" alone would match inside far too many words: only a whole name or caption counts for it.
            if (part == "ok" ? folded == part : folded.Contains(part, StringComparison.Ordinal)) return role;
        }

        return null;
    }

    /// <summary>
    /// The nearest component, on the button's object or above it, with a public member of button type that holds
    /// this button: its type names the screen and the member the button. Without one the screen is the name of
    /// the button's top object and the member is unknown.
    /// </summary>
    private static (string Screen, string? Member) Owner(Button button)
    {
        if (s_owners.TryGetValue(button, out var known)) return (known.Screen, known.Member);
        var found = FindOwner(button);
        s_owners.AddOrUpdate(button, new OwnerName(found.Screen, found.Member));
        return found;
    }

    private static (string Screen, string? Member) FindOwner(Button button)
    {
        var components = new List<Behaviour>();
        Transform? top = null;
        string? nearestScreen = null;
        for (var transform = button.Transform; transform is not null; transform = transform.Parent)
        {
            top = transform;
            components.Clear();
            transform.GameObject.GetComponents(components);
            foreach (var component in components)
            {
                if (ReferenceEquals(component, button)) continue;
                var members = MembersOf(component.GetType());
                foreach (var (name, read) in members)
                {
                    if (ReferenceEquals(read(component), button)) return (component.GetType().Name, name);
                }

                // The nearest of the game's own components that holds buttons is the screen a button it does not name is on.
                if (nearestScreen is null && members.Length > 0 && component.GetType().Assembly == typeof(ScreenButtons).Assembly) nearestScreen = component.GetType().Name;
            }
        }

        // A screen may hold a button that sits elsewhere in the hierarchy (a gear on the shared top bar, say).
        foreach (var component in SceneManager.FindObjectsOfType<Behaviour>(includeInactive: true))
        {
            if (component.GetType().Assembly != typeof(ScreenButtons).Assembly) continue;
            foreach (var (name, read) in MembersOf(component.GetType()))
            {
                if (ReferenceEquals(read(component), button)) return (component.GetType().Name, name);
            }
        }

        return (nearestScreen ?? top?.GameObject.Name ?? button.GameObject.Name, null);
    }

    private sealed record OwnerName(string Screen, string? Member);

    private static (string Name, Func<object, object?> Read)[] MembersOf(Type type) => s_buttonMembers.GetOrAdd(type, static t =>
    {
        var members = new List<(string, Func<object, object?>)>();
        foreach (var property in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (typeof(Button).IsAssignableFrom(property.PropertyType) && property.GetIndexParameters().Length == 0 && property.GetMethod is not null)
            {
                members.Add((property.Name, property.GetValue));
            }
        }

        foreach (var field in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (typeof(Button).IsAssignableFrom(field.FieldType)) members.Add((field.Name, field.GetValue));
        }

        return members.ToArray();
    });
}
