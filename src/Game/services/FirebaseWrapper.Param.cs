using Doubleroll.Sdk.Analytics;

namespace Nubrak;

public sealed partial class FirebaseWrapper
{
    /// <summary>
    /// One parameter of an event: the service's predefined level-name or index parameter, or a
    /// custom one by name, with a 64-bit integer, double or string value (only the field chosen by
    /// <see cref="valueType"/> is meaningful).
    /// </summary>
    public struct Param
    {
        /// <summary>Most UTF-16 units a string value keeps.</summary>
        public const int MaxStringLength = 99;

        public Type type;
        public ValueType valueType;
        public string? customName;
        public string? stringValue;
        public long intValue;
        public double floatValue;

        public Param(Type type, long value) : this(type, null, ValueType.Int) => intValue = value;
        public Param(Type type, double value) : this(type, null, ValueType.Float) => floatValue = value;
        public Param(Type type, string? value) : this(type, null, ValueType.String) => stringValue = Cut(value);
        public Param(string customName, long value) : this(Type.Custom, customName, ValueType.Int) => intValue = value;
        public Param(string customName, double value) : this(Type.Custom, customName, ValueType.Float) => floatValue = value;
        public Param(string customName, string? value) : this(Type.Custom, customName, ValueType.String) => stringValue = Cut(value);

        private Param(Type type, string? customName, ValueType valueType)
        {
            this.type = type;
            this.valueType = valueType;
            this.customName = customName;
            stringValue = null;
            intValue = 0;
            floatValue = 0;
        }

        /// <summary>
        /// The first 99 UTF-16 units of <paramref name="value"/> ("" when absent). A cut that would
        /// split a surrogate pair keeps 98, so no lone half of a character is sent.
        /// </summary>
        internal static string Cut(string? value)
        {
            if (value is null) return "";
            if (value.Length <= MaxStringLength) return value;
            int n = char.IsHighSurrogate(value[MaxStringLength - 1]) ? MaxStringLength - 1 : MaxStringLength;
            return value[..n];
        }

        /// <summary>The service's parameter, or null when it has no name or no known value type.</summary>
        public readonly AnalyticsParameter? CreateFirebaseParameter()
        {
            string? name = type switch
            {
                Type.LevelName => AnalyticsNames.ParameterLevelName,
                Type.Index => AnalyticsNames.ParameterIndex,
                Type.Custom => customName,
                _ => null,
            };
            if (string.IsNullOrEmpty(name)) return null;
            return valueType switch
            {
                ValueType.Int => new AnalyticsParameter(name, intValue),
                ValueType.Float => new AnalyticsParameter(name, floatValue),
                ValueType.String => new AnalyticsParameter(name, stringValue ?? ""),
                _ => null,
            };
        }

        /// <summary>Which parameter this is.</summary>
        public enum Type
        {
            LevelName = 0,
            Index = 1,
            Custom = 2,
        }

        /// <summary>Which value field is meaningful.</summary>
        public enum ValueType
        {
            Int = 0,
            Float = 1,
            String = 2,
        }
    }
}
