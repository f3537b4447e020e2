using Platform.Engine.Logging;

namespace Zorv.Game.Battle;

public static partial class BattleLogLoader
{
    /// <summary>A JSON object whose values are read by key with conversion, every time they are asked for.</summary>
    public class LogData
    {
        protected readonly IReadOnlyDictionary<string, object?> logData;

        public LogData(IReadOnlyDictionary<string, object?> logData)
        {
            ArgumentNullException.ThrowIfNull(logData);
            this.logData = logData;
        }

        /// <summary>
        /// The value as T; a missing key reads as "" for text and T's default otherwise. A value that does not
        /// convert is logged and reads as T's default.
        /// </summary>
        public T GetValue<T>(string key)
        {
            if (!logData.TryGetValue(key, out var value)) return typeof(T) == typeof(string) ? (T)(object)"" : default!;
            if (value is T typed) return typed;
            try
            {
                return (T)BattleUtility.Convert(value, typeof(T))!;
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                Log.Error(string.Format("BattleLog Parse Value Error : Key = {0} Type = {1} JsonValue = {2}",
                    key, typeof(T).Name, value?.GetType().Name));
                return default!;
            }
        }

        /// <summary>The value as an array whose every element already is a T (or null); otherwise logged and empty.</summary>
        public T[] GetArray<T>(string key)
        {
            if (logData.TryGetValue(key, out var value) && value is IReadOnlyList<object?> list)
            {
                var result = new T[list.Count];
                var i = 0;
                for (; i < list.Count; i++)
                {
                    if (list[i] is T typed) result[i] = typed;
                    else if (list[i] is not null || default(T) is not null) break;
                }
                if (i == list.Count) return result;
            }
            Log.Error(string.Format("BattleLog Parse Array Error : Key = {0} Type = {1}", key, typeof(T).Name));
            return [];
        }
    }

    /// <summary>A JSON array with every element converted to T.</summary>
    public class LogArrayData<T>
    {
        protected readonly T[] values;

        public LogArrayData(IReadOnlyList<object?> list)
        {
            ArgumentNullException.ThrowIfNull(list);
            values = new T[list.Count];
            for (var i = 0; i < list.Count; i++) values[i] = BattleUtility.Convert<T>(list[i]);
        }

        public IReadOnlyList<T> Values => values;
    }
}
