using System.Globalization;
using Newtonsoft.Json;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Any value saved as compact JSON text. A missing or empty key gives the default; unreadable JSON is logged
/// and gives the default too, leaving the stored text alone until the next write. With
/// <c>createNewInstanceAsDefault</c> the default is a new empty <typeparamref name="T"/>, so the value is never absent.
/// </summary>
public class SavedGenericValue<T> : SavedValue<T>
{
    // Made from settings of our own so that nothing set globally changes the stored form.
    private static readonly JsonSerializer Writer = JsonSerializer.Create(new JsonSerializerSettings { Formatting = Formatting.None });

    // Lists a type's constructor fills in are replaced by the stored ones, never added to.
    private static readonly JsonSerializer Reader = JsonSerializer.Create(new JsonSerializerSettings { ObjectCreationHandling = ObjectCreationHandling.Replace });

    private readonly bool _createNewInstanceAsDefault;

    public SavedGenericValue(string key, T defaultValue = default!, bool createNewInstanceAsDefault = false)
        : base(key, defaultValue)
    {
        if (createNewInstanceAsDefault && !typeof(T).IsValueType && typeof(T).GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{typeof(T).Name} has no parameterless constructor to make a default instance with.", nameof(createNewInstanceAsDefault));
        }

        _createNewInstanceAsDefault = createNewInstanceAsDefault;
    }

    /// <summary>Writes the whole current value again and flushes: the way to persist changes made inside the stored object.</summary>
    public override void SaveChanges()
    {
        SetSavedValue(Value);
        SaveManager.Save();
    }

    /// <summary>
    /// Writes the value into the preference store without flushing it: the next flush (the save's own write, say)
    /// takes it to disk together with whatever else changed, in one write.
    /// </summary>
    public void StoreWithoutFlush() => SetSavedValue(Value);

    protected override T GetSavedValue()
    {
        var text = SaveManager.GetString(Key, string.Empty);
        if (text.Length > 0)
        {
            try
            {
                T? parsed;
                using (var reader = new JsonTextReader(new StringReader(text)))
                {
                    parsed = Reader.Deserialize<T>(reader);
                    // Trailing text after the value means the stored text is not the value we wrote.
                    if (reader.Read() && reader.TokenType != JsonToken.Comment) throw new JsonReaderException("Additional text after the value.");
                }

                if (parsed is not null || !_createNewInstanceAsDefault) return parsed!;
            }
            catch (Exception e)
            {
                Log.Exception(new InvalidDataException($"Saved value '{Key}' holds unreadable JSON; using the default.", e));
            }
        }

        return _createNewInstanceAsDefault ? Activator.CreateInstance<T>() : DefaultValue;
    }

    protected override void SetSavedValue(T value)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        Writer.Serialize(text, value);
        SaveManager.SetString(Key, text.ToString());
    }
}
