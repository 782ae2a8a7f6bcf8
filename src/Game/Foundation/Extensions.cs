using System.Collections;
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.LiveOps.DailyQuest;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// General helpers used everywhere: list searches that need no closure, fast unordered removal, random picks
/// and shuffles from the global random source, case-insensitive text tests, vector, transform, colour and
/// layout setters, canvas-group fades and small tween helpers, UI input blocking for the length of an
/// animation, fire-and-forget and time-out helpers for tasks, calendar arithmetic and countdown texts.
/// </summary>
public static class Extensions
{
    private const long TicksPerDay = 864_000_000_000;

    // "en-US" rules, ignoring case and accents: what a player means by "the same text".
    private static readonly CompareInfo caseInsensitiveComparer = CultureInfo.GetCultureInfo("en-US").CompareInfo;
    private const CompareOptions IgnoreCaseOptions = CompareOptions.IgnoreCase | CompareOptions.IgnoreNonSpace;

    // ---- Lists and arrays ----

    /// <summary>Appends <paramref name="element"/> unless the list already contains it; true when appended.</summary>
    public static bool AddUnique<T>(this IList<T> list, T element)
    {
        if (list.Contains(element)) return false;
        list.Add(element);
        return true;
    }

    /// <summary>Inserts <paramref name="element"/> at the front unless the list already contains it; true when inserted.</summary>
    public static bool InsertUnique<T>(this IList<T> list, T element)
    {
        if (list.Contains(element)) return false;
        list.Insert(0, element);
        return true;
    }

    /// <summary>Removes in constant time by moving the last element into the gap; the order is not kept.</summary>
    public static void RemoveAtFast<T>(this IList<T> list, int index)
    {
        var last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }

    public static bool RemoveFast<T>(this IList<T> list, T element)
    {
        var index = list.IndexOf(element);
        if (index < 0) return false;
        list.RemoveAtFast(index);
        return true;
    }

    public static T RemoveAtAndReturn<T>(this IList<T> list, int index)
    {
        var element = list[index];
        list.RemoveAt(index);
        return element;
    }

    /// <summary>The first element from the front that matches; absent (null) elements are skipped unasked.</summary>
    public static bool TryFind<T>(this IList<T> list, Func<T, bool> predicate, out T value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var element = list[i];
            if (element is not null && predicate(element))
            {
                value = element;
                return true;
            }
        }

        value = default!;
        return false;
    }

    public static bool TryFindLast<T>(this IList<T> list, Func<T, bool> predicate, out T value)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var element = list[i];
            if (element is not null && predicate(element))
            {
                value = element;
                return true;
            }
        }

        value = default!;
        return false;
    }

    /// <summary>The first element from the front that is a <typeparamref name="TTarget"/> and matches.</summary>
    public static bool TryFindByType<T, TTarget>(this IList<T> list, Func<TTarget, bool> predicate, out TTarget value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is TTarget target && predicate(target))
            {
                value = target;
                return true;
            }
        }

        value = default!;
        return false;
    }

    public static bool TryFindLastByType<T, TTarget>(this IList<T> list, Func<TTarget, bool> predicate, out TTarget value)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is TTarget target && predicate(target))
            {
                value = target;
                return true;
            }
        }

        value = default!;
        return false;
    }

    public static bool Exists<T>(this IList<T> list, Func<T, bool> predicate) => list.TryFind(predicate, out _);

    /// <summary>How many elements match, tested from the last to the first.</summary>
    public static int Count<T>(this IList<T> list, Func<T, bool> predicate)
    {
        var count = 0;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (predicate(list[i])) count++;
        }

        return count;
    }

    /// <summary>How many elements enumerating the sequence yields.</summary>
    public static int Count(this IEnumerable sequence)
    {
        var count = 0;
        var enumerator = sequence.GetEnumerator();
        try
        {
            while (enumerator.MoveNext()) count++;
        }
        finally
        {
            (enumerator as IDisposable)?.Dispose();
        }

        return count;
    }

    /// <summary>The sum of <paramref name="selector"/> over the list, from the last element to the first, wrapping on overflow.</summary>
    public static int Sum<T>(this IList<T> list, Func<T, int> selector)
    {
        var sum = 0;
        for (var i = list.Count - 1; i >= 0; i--) sum = unchecked(sum + selector(list[i]));
        return sum;
    }

    public static TOut[] ConvertAll<T, TOut>(this IList<T> list, Func<T, TOut> converter)
    {
        var result = new TOut[list.Count];
        for (var i = result.Length - 1; i >= 0; i--) result[i] = converter(list[i]);
        return result;
    }

    public static T[] ToArray<T>(this ICollection<T> collection)
    {
        var result = new T[collection.Count];
        collection.CopyTo(result, 0);
        return result;
    }

    public static Dictionary<TKey, TOut> ConvertAllValues<TKey, TIn, TOut>(
        this IDictionary<TKey, TIn> dictionary,
        DictionaryValueConverter<TKey, TIn, TOut> converter)
        where TKey : notnull
    {
        var result = new Dictionary<TKey, TOut>(dictionary.Count);
        foreach (var (key, value) in dictionary) result.Add(key, converter(key, value));
        return result;
    }

    // Parameterised searches: the selector gets the caller's parameter, so hot paths need not allocate a closure.

    public static T Find<T, TParam>(this IList<T> list, TParam parameter, Func<T, TParam, bool> selector)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (selector(list[i], parameter)) return list[i];
        }

        return default!;
    }

    public static TTarget FindByType<T, TTarget, TParam>(this IList<T> list, TParam parameter, Func<TTarget, TParam, bool> selector)
    {
        list.TryFindByType(parameter, selector, out TTarget value);
        return value;
    }

    public static bool TryFind<T, TParam>(this IList<T> list, TParam parameter, Func<T, TParam, bool> selector, out T value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var element = list[i];
            if (element is not null && selector(element, parameter))
            {
                value = element;
                return true;
            }
        }

        value = default!;
        return false;
    }

    public static bool TryFindByType<T, TTarget, TParam>(this IList<T> list, TParam parameter, Func<TTarget, TParam, bool> selector, out TTarget value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is TTarget target && selector(target, parameter))
            {
                value = target;
                return true;
            }
        }

        value = default!;
        return false;
    }

    public static bool Exists<T, TParam>(this IList<T> list, TParam parameter, Func<T, TParam, bool> selector) =>
        list.TryFind(parameter, selector, out _);

    public static int FindIndex<T, TParam>(this IList<T> list, TParam parameter, Func<T, TParam, bool> selector)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (selector(list[i], parameter)) return i;
        }

        return -1;
    }

    public static bool TryFindIndex<T, TParam>(this IList<T> list, TParam parameter, Func<T, TParam, bool> selector, out int index)
    {
        index = list.FindIndex(parameter, selector);
        return index >= 0;
    }

    // Array forms of the standard array operations.

    public static bool Contains<T>(this T[] array, T element) => Array.IndexOf(array, element) >= 0;

    public static bool Exists<T>(this T[] array, Predicate<T> match) => Array.Exists(array, match);

    public static int IndexOf<T>(this T[] array, T element) => Array.IndexOf(array, element);

    public static int LastIndexOf<T>(this T[] array, T element) => Array.LastIndexOf(array, element);

    public static T? Find<T>(this T[] array, Predicate<T> match) => Array.Find(array, match);

    public static T? FindLast<T>(this T[] array, Predicate<T> match) => Array.FindLast(array, match);

    public static T[] FindAll<T>(this T[] array, Predicate<T> match) => Array.FindAll(array, match);

    public static int FindIndex<T>(this T[] array, Predicate<T> match) => Array.FindIndex(array, match);

    public static int FindLastIndex<T>(this T[] array, Predicate<T> match) => Array.FindLastIndex(array, match);

    public static bool TrueForAll<T>(this T[] array, Predicate<T> match) => Array.TrueForAll(array, match);

    public static void ForEach<T>(this T[] array, Action<T> action) => Array.ForEach(array, action);

    public static TOut[] ConvertAll<T, TOut>(this T[] array, Converter<T, TOut> converter) => Array.ConvertAll(array, converter);

    public static T[] Sort<T>(this T[] array)
    {
        Array.Sort(array);
        return array;
    }

    public static T[] Sort<T>(this T[] array, Comparison<T> comparison)
    {
        Array.Sort(array, comparison);
        return array;
    }

    public static T[] Sort<T>(this T[] array, IComparer<T> comparer)
    {
        Array.Sort(array, comparer);
        return array;
    }

    // ---- Random picks (the engine's global source; never seeded here) ----

    /// <summary>An element at a random position; an empty list fails with an index-out-of-range error.</summary>
    public static T PickRandom<T>(this IList<T> list) => list[GameRandom.Range(0, list.Count)];

    /// <summary>
    /// One of the matching elements, each equally likely, in one pass from the back (a reservoir of one): the
    /// first match found is taken without drawing, so n matches draw n - 1 numbers.
    /// </summary>
    public static bool TryPickRandom<T>(this IList<T> list, Func<T, bool> predicate, out T value)
    {
        value = default!;
        var matches = 0;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var element = list[i];
            if (!predicate(element)) continue;
            if (matches == 0 || GameRandom.Range(0, matches + 1) == 0) value = element;
            matches++;
        }

        return matches > 0;
    }

    public static bool TryPickRandom<T, TParam>(this IList<T> list, TParam parameter, Func<T, TParam, bool> selector, out T value)
    {
        value = default!;
        var matches = 0;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var element = list[i];
            if (!selector(element, parameter)) continue;
            if (matches == 0 || GameRandom.Range(0, matches + 1) == 0) value = element;
            matches++;
        }

        return matches > 0;
    }

    public static T PickRandom<T>(this IList<T> list, Func<T, bool> predicate) =>
        list.TryPickRandom(predicate, out var value) ? value : throw new InvalidOperationException("PickRandom didn't match any elements");

    public static T PickRandom<T, TParam>(this IList<T> list, TParam parameter, Func<T, TParam, bool> selector) =>
        list.TryPickRandom(parameter, selector, out var value) ? value : throw new InvalidOperationException("PickRandom didn't match any elements");

    /// <summary>Shuffles in place (forward Fisher-Yates) and returns the same list.</summary>
    public static IList<T> Shuffle<T>(this IList<T> list)
    {
        for (var i = 0; i < list.Count - 1; i++)
        {
            var j = GameRandom.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }

        return list;
    }

    public static List<T> Shuffle<T>(this List<T> list)
    {
        ((IList<T>)list).Shuffle();
        return list;
    }

    public static T[] Shuffle<T>(this T[] array)
    {
        ((IList<T>)array).Shuffle();
        return array;
    }

    // ---- Text (culture-aware, "en-US" rules, ignoring case and accents) ----

    public static bool EqualsIgnoreCase(this string source, string value) => caseInsensitiveComparer.Compare(source, value, IgnoreCaseOptions) == 0;

    public static bool StartsWithIgnoreCase(this string source, string value) => caseInsensitiveComparer.IsPrefix(source, value, IgnoreCaseOptions);

    public static bool EndsWithIgnoreCase(this string source, string value) => caseInsensitiveComparer.IsSuffix(source, value, IgnoreCaseOptions);

    public static bool ContainsIgnoreCase(this string source, string value) => caseInsensitiveComparer.IndexOf(source, value, IgnoreCaseOptions) >= 0;

    // ---- Vectors, colours and transforms ----

    public static Vector2 WithX(this Vector2 v, float x) => new(x, v.Y);

    public static Vector2 WithY(this Vector2 v, float y) => new(v.X, y);

    public static Vector3 WithZ(this Vector2 v, float z) => new(v.X, v.Y, z);

    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    public static Color WithOpacity(this Color color, float opacity) => new(color.R, color.G, color.B, opacity);

    public static Vector3 Multiply(this Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    public static Vector3 Divide(this Vector3 a, Vector3 b) => new(a.X / b.X, a.Y / b.Y, a.Z / b.Z);

    public static void Deconstruct(this Vector2 v, out float x, out float y)
    {
        x = v.X;
        y = v.Y;
    }

    public static void Deconstruct(this Vector3 v, out float x, out float y)
    {
        x = v.X;
        y = v.Y;
    }

    public static void Deconstruct(this Vector3 v, out float x, out float y, out float z)
    {
        x = v.X;
        y = v.Y;
        z = v.Z;
    }

    /// <summary>The object's rectangle transform, or none when its transform is a plain one.</summary>
    public static RectTransform? RectTransform(this GameObject gameObject) => gameObject.Transform as RectTransform;

    public static RectTransform? RectTransform(this Behaviour component) => component.Transform as RectTransform;

    public static RectTransform? RectTransform(this Transform transform) => transform as RectTransform;

    /// <summary>Sets the alpha of the colour, keeping red, green and blue.</summary>
    /// <summary>Writes the text when there is one; screens leave out texts their layout has no place for.</summary>
    public static void SetValue(this Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }

    public static void SetOpacity(this Graphic graphic, float opacity) => graphic.Color = graphic.Color.WithOpacity(opacity);

    public static void SetOpacity(this Material material, float opacity) => material.Color = material.Color.WithOpacity(opacity);

    public static void SetAnchoredPosX(this RectTransform rect, float x) => rect.AnchoredPosition = rect.AnchoredPosition.WithX(x);

    public static void SetAnchoredPosY(this RectTransform rect, float y) => rect.AnchoredPosition = rect.AnchoredPosition.WithY(y);

    public static void SetSizeDeltaX(this RectTransform rect, float x) => rect.SizeDelta = rect.SizeDelta.WithX(x);

    public static void SetSizeDeltaY(this RectTransform rect, float y) => rect.SizeDelta = rect.SizeDelta.WithY(y);

    public static void SetAnchorMinX(this RectTransform rect, float x) => rect.AnchorMin = rect.AnchorMin.WithX(x);

    public static void SetAnchorMinY(this RectTransform rect, float y) => rect.AnchorMin = rect.AnchorMin.WithY(y);

    public static void SetAnchorMaxX(this RectTransform rect, float x) => rect.AnchorMax = rect.AnchorMax.WithX(x);

    public static void SetAnchorMaxY(this RectTransform rect, float y) => rect.AnchorMax = rect.AnchorMax.WithY(y);

    public static void SetPivotX(this RectTransform rect, float x) => rect.Pivot = rect.Pivot.WithX(x);

    public static void SetPivotY(this RectTransform rect, float y) => rect.Pivot = rect.Pivot.WithY(y);

    public static void SetOffsetMinX(this RectTransform rect, float x) => rect.OffsetMin = rect.OffsetMin.WithX(x);

    public static void SetOffsetMinY(this RectTransform rect, float y) => rect.OffsetMin = rect.OffsetMin.WithY(y);

    public static void SetOffsetMaxX(this RectTransform rect, float x) => rect.OffsetMax = rect.OffsetMax.WithX(x);

    public static void SetOffsetMaxY(this RectTransform rect, float y) => rect.OffsetMax = rect.OffsetMax.WithY(y);

    public static void SetLocalScaleX(this Transform transform, float x) => transform.LocalScale = transform.LocalScale.WithX(x);

    public static void SetLocalScaleY(this Transform transform, float y) => transform.LocalScale = transform.LocalScale.WithY(y);

    public static void SetLocalScaleZ(this Transform transform, float z) => transform.LocalScale = transform.LocalScale.WithZ(z);

    /// <summary>Sets the local scale so the object shows <paramref name="value"/> against its parent's local scale.</summary>
    public static void SetLossyScale(this Transform transform, Vector3 value) =>
        transform.LocalScale = transform.Parent is null ? value : value.Divide(transform.Parent.LocalScale);

    /// <summary>Sets the layer of the object and of every object below it, children taken from the last to the first.</summary>
    public static void SetLayerRecursively(this GameObject gameObject, int layer) => gameObject.Transform.SetLayerRecursively(layer);

    public static void SetLayerRecursively(this Transform transform, int layer)
    {
        transform.GameObject.Layer = layer;
        for (var i = transform.ChildCount - 1; i >= 0; i--) transform.GetChild(i).SetLayerRecursively(layer);
    }

    // ---- Tweens ----

    /// <summary>
    /// Fades a canvas group in or out over 0.2 s. While it fades the group swallows taps without reacting to them;
    /// at the end it is interactable and blocking exactly when shown, and then <paramref name="callback"/> runs.
    /// A fade killed before its end still leaves the group in its end state (without the callback), so an
    /// interrupted fade never leaves a screen that silently eats every tap.
    /// </summary>
    public static Tweener<float> SetVisibility(this CanvasGroup canvasGroup, bool enable, Action? callback = null)
    {
        if (enable) canvasGroup.Alpha = 0f;
        canvasGroup.Interactable = false;
        canvasGroup.BlocksRaycasts = true;
        Tweener<float>? fade = null;
        fade = Tween.To(() => canvasGroup.Alpha, a => canvasGroup.Alpha = a, enable ? 1f : 0f, 0.2f)
            .SetLink(canvasGroup)
            .OnComplete(() =>
            {
                canvasGroup.Interactable = enable;
                canvasGroup.BlocksRaycasts = enable;
                callback?.Invoke();
            })
            .OnKill(() =>
            {
                if (fade!.IsComplete || !canvasGroup.IsAlive()) return;
                canvasGroup.Interactable = enable;
                canvasGroup.BlocksRaycasts = enable;
            });
        return fade;
    }

    /// <summary>Chains <paramref name="callback"/> at the sequence's current end, when one is given.</summary>
    public static Sequence ChainCallbackIfNotNull(this Sequence sequence, Action? callback) =>
        callback is null ? sequence : sequence.AppendCallback(callback);

    /// <summary>Calls <paramref name="callback"/> with the tween at once when <paramref name="condition"/> holds.</summary>
    public static T Conditional<T>(this T tween, bool condition, Action<T> callback)
        where T : Tween
    {
        if (condition) callback(tween);
        return tween;
    }

    /// <summary>Stores the tween's duration (with its loops unless told otherwise) and returns the tween.</summary>
    public static T Duration<T>(this T tween, out float duration, bool includeLoops = true)
        where T : Tween
    {
        duration = tween.Duration(includeLoops);
        return tween;
    }

    // UI input blocking for the length of an animation; released as the game scopes are (see GameExtensions).

    public static Tweener<TValue> BlockInputDuringAnimation<TValue>(this Tweener<TValue> tween)
        where TValue : struct
    {
        if (!GameExtensions.CanHold(tween) || RequireInputBlocker() is not { } blocker) return tween;
        return tween.OnKill<Tweener<TValue>, IDisposable>(blocker.BlockInputWithinScope(), DisposeScope);
    }

    public static Sequence BlockInputDuringAnimation(this Sequence sequence)
    {
        if (!GameExtensions.CanHold(sequence) || RequireInputBlocker() is not { } blocker) return sequence;
        var lease = GameExtensions.ChainRelease(sequence);
        lease.Scope = blocker.BlockInputWithinScope();
        return sequence;
    }

    /// <summary>Blocks UI input with the tween itself as the owner until the tween is killed.</summary>
    public static T BlockInputDuringAnimation<T>(this T tween)
        where T : Tween
    {
        if (!GameExtensions.CanHold(tween) || RequireInputBlocker() is not { } blocker) return tween;
        blocker.TrySetInputAllowed(false, tween);
        return tween.OnKill<T, Tween>(tween, AllowInput);
    }

    private static readonly Action<IDisposable> DisposeScope = static scope => scope.Dispose();

    private static readonly Action<Tween> AllowInput = static tween =>
    {
        if (UIInputBlocker.IsInstantiated) UIInputBlocker.Instance.TrySetInputAllowed(true, tween);
    };

    private static UIInputBlocker? RequireInputBlocker()
    {
        try
        {
            return UIInputBlocker.Instance;
        }
        catch (InvalidOperationException e)
        {
            Log.Error("The UI input blocker is not available (" + e.Message + "); the animation runs without blocking input.");
            return null;
        }
    }

    // ---- Tasks ----

    /// <summary>
    /// Runs every handler of a multicast action in turn; one that throws is logged (with <paramref name="context"/>)
    /// and the others still run, so one failing listener never keeps the rest from hearing the news.
    /// </summary>
    public static void InvokeEach(this Action? handlers, object? context = null)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Exception(e, context);
            }
        }
    }

    /// <summary>
    /// Lets a task run on without the caller waiting for it; its failure goes to
    /// <see cref="Utilities.ProcessException"/> (or is dropped when <paramref name="logExceptions"/> is false).
    /// </summary>
    public static void Forget(this Task task, bool logExceptions = true)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompletedSuccessfully) return;
        _ = ObserveAsync(task, logExceptions);
    }

    /// <summary>
    /// The task's result, or <paramref name="fallback"/> when <paramref name="timeout"/> of unscaled frame time
    /// passes first (checked once per frame on the main loop, so a paused time scale does not stop it). The task
    /// is not cancelled and its later result is ignored; its failure reaches the caller.
    /// </summary>
    public static async Task<T> WithTimeout<T>(this Task<T> task, TimeSpan timeout, T fallback)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted) return await task;
        using var stopWaiting = new CancellationTokenSource();
        var delay = GameTask.Delay((float)timeout.TotalSeconds, unscaled: true, stopWaiting.Token);
        var first = await Task.WhenAny(task, delay);
        if (first != task) return fallback;
        stopWaiting.Cancel();
        return await task;
    }

    private static async Task ObserveAsync(Task task, bool logExceptions)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            if (logExceptions) Utilities.ProcessException(e);
        }
    }

    // ---- Currency kinds ----

    /// <summary>The flying-icon kind of a currency: coins and the five boosters have one.</summary>
    /// <exception cref="ArgumentException">Any other currency.</exception>
    public static ParticleImageType ToParticleImageType(this CurrencyType currencyType) => currencyType switch
    {
        CurrencyType.Coin => ParticleImageType.Coin,
        CurrencyType.Booster1 => ParticleImageType.Booster1,
        CurrencyType.Booster2 => ParticleImageType.Booster2,
        CurrencyType.Booster3 => ParticleImageType.Booster3,
        CurrencyType.Booster4 => ParticleImageType.Booster4,
        CurrencyType.Booster5 => ParticleImageType.Booster5,
        _ => throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Unsupported {0}: {1}", nameof(CurrencyType), currencyType)),
    };

    /// <summary>The daily-quest kind of one of the first four boosters.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Any other currency.</exception>
    public static DailyQuestSo.DailyQuestType ToDailyQuestType(this CurrencyType currencyType) => currencyType switch
    {
        >= CurrencyType.Booster1 and <= CurrencyType.Booster4 => (DailyQuestSo.DailyQuestType)((int)currencyType + 2),
        _ => throw new ArgumentOutOfRangeException(nameof(currencyType), currencyType, null),
    };

    /// <summary>The booster a booster daily quest is about.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A quest kind that is not about a booster.</exception>
    public static CurrencyType ToCurrencyType(this DailyQuestSo.DailyQuestType dailyQuestType) => dailyQuestType switch
    {
        >= DailyQuestSo.DailyQuestType.Booster1 and <= DailyQuestSo.DailyQuestType.Booster4 => (CurrencyType)((int)dailyQuestType - 2),
        _ => throw new ArgumentOutOfRangeException(nameof(dailyQuestType), dailyQuestType, null),
    };

    // ---- Calendar (on the ticks; the time zone kind is ignored) ----

    /// <summary>Whole days since 1 January of year 1.</summary>
    public static int GetAbsoluteDay(this DateTime time) => (int)(time.Ticks / TicksPerDay);

    /// <summary>Weeks since the first Monday of year 1 (day 0 was a Monday), so a week runs Monday to Sunday.</summary>
    public static int GetAbsoluteWeek(this DateTime time) => time.GetAbsoluteDay() / 7;

    public static int GetAbsoluteMonth(this DateTime time) => time.Year * 12 + time.Month;

    public static bool IsInSameDay(this DateTime time, DateTime other) => time.GetAbsoluteDay() == other.GetAbsoluteDay();

    public static bool IsInSameWeek(this DateTime time, DateTime other) => time.GetAbsoluteWeek() == other.GetAbsoluteWeek();

    public static bool IsInSameMonth(this DateTime time, DateTime other) => time.GetAbsoluteMonth() == other.GetAbsoluteMonth();

    /// <summary>Midnight of the Monday on or before <paramref name="time"/>.</summary>
    public static DateTime GetStartOfWeek(this DateTime time) => time.Date.AddDays(-(((int)time.DayOfWeek + 6) % 7));

    /// <summary>Whether <paramref name="day"/> lies in the window from <paramref name="start"/> to <paramref name="end"/>, which may wrap past Saturday.</summary>
    public static bool IsBetweenDays(this DayOfWeek day, DayOfWeek start, DayOfWeek end) =>
        end >= start ? day >= start && day <= end : day >= start || day <= end;

    public static bool IsBetweenDays(this DateTime time, DayOfWeek start, DayOfWeek end) => time.DayOfWeek.IsBetweenDays(start, end);

    /// <summary>The countdown text of every timer, from the largest non-zero component of the span.</summary>
    public static string GetTimeText(this TimeSpan span)
    {
        var culture = CultureInfo.InvariantCulture;
        if (span.Days > 0) return string.Format(culture, "{0}d {1}h", span.Days, span.Hours);
        if (span.Hours > 0) return string.Format(culture, "{0}h {1:00}m", span.Hours, span.Minutes);
        if (span.Minutes > 0) return string.Format(culture, "{0}m {1:00}s", span.Minutes, span.Seconds);
        return string.Format(culture, "{0}s", span.Seconds);
    }
}
