/*
 * Wraps one JSON object of a content file so that a misspelt field is reported instead of passing
 * unnoticed. Get, Objects and Properties read through TryGet, which notes each name it is asked
 * for, and Finish compares those names with the ones written. Finish therefore has to come after
 * the last read, or fields still to be read are reported as unknown. Problems go to the loader
 * with file and path, and reading carries on with a fallback or an empty result.
 */
using System.Text.Json;

namespace Velmora;

internal sealed partial class ContentLoader
{
    /// <summary>Reads the fields of one JSON object and reports the ones it never asked for.</summary>
    private sealed class Obj
    {
        private readonly ContentLoader _loader;
        private readonly JsonElement _element;
        /// <summary>
        /// Has and IsEmptyList do not add to this set, so a field only probed with them still ends
        /// as unknown in Finish.
        /// </summary>
        private readonly HashSet<string> _asked = new(StringComparer.Ordinal);

        public readonly string file;
        public readonly string path;

        /// <summary>
        /// The element must be a JSON object, since EnumerateObject throws on any other kind;
        /// callers test the kind first.
        /// </summary>
        public Obj(ContentLoader loader, string file, string path, JsonElement element)
        {
            _loader = loader;
            this.file = file;
            this.path = path;
            _element = element;
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in element.EnumerateObject())
                if (!names.Add(property.Name)) loader.Error(file, FieldPath(property.Name), "given more than once");
        }

        public string FieldPath(string name) => path.Length == 0 ? name : $"{path}.{name}";

        public void Error(string name, string message) => _loader.Error(file, FieldPath(name), message);

        public bool Has(string name) =>
            _element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null;

        public bool TryGet(string name, bool required, out JsonElement value)
        {
            // Noted before the lookup, so an optional field written as null, which counts as
            // missing, is still a known name in Finish.
            _asked.Add(name);
            if (_element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null) return true;
            if (required) Error(name, "required field is missing");
            return false;
        }

        public T Get<T>(string name, bool required, T fallback) =>
            TryGet(name, required, out var value) && _loader.ReadValue(typeof(T), value, file, FieldPath(name), out var result)
                ? (T)result!
                : fallback;

        /// <summary>Whether the field is written as an empty list; a list whose entries were all refused is not.</summary>
        public bool IsEmptyList(string name) =>
            _element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 0;

        /// <summary>The objects of an array field.</summary>
        public List<Obj> Objects(string name, bool required)
        {
            var list = new List<Obj>();
            if (!TryGet(name, required, out var value)) return list;
            if (value.ValueKind != JsonValueKind.Array)
            {
                Error(name, "expected a list");
                return list;
            }
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                // The index also counts refused entries: in [{}, 5, {}] the error names [1] and
                // the last object is [2], though it is second in the returned list.
                var itemPath = $"{FieldPath(name)}[{i++}]";
                if (item.ValueKind == JsonValueKind.Object) list.Add(new Obj(_loader, file, itemPath, item));
                else _loader.Error(file, itemPath, "expected an object");
            }
            return list;
        }

        public IEnumerable<JsonProperty> Properties(string name, bool required)
        {
            if (!TryGet(name, required, out var value)) return [];
            // the document's own enumerator: a list of its properties would be compiled at start-up
            if (value.ValueKind == JsonValueKind.Object) return value.EnumerateObject();
            Error(name, "expected an object");
            return [];
        }

        /// <summary>Marks a field as read by hand, outside <see cref="Get{T}"/>.</summary>
        public void Ask(string name) => _asked.Add(name);

        public void Finish()
        {
            // Covers this object's own level only; each nested Obj needs its own Finish.
            foreach (var property in _element.EnumerateObject())
                if (!_asked.Contains(property.Name)) Error(property.Name, "unknown field");
        }
    }
}
