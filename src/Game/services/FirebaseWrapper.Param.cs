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

        /// <summary>Which parameter this is.</summary>
        public Type type;
        /// <summary>Which value field holds the value.</summary>
        public ValueType valueType;
        /// <summary>The parameter's name when <see cref="type"/> is <see cref="Type.Custom"/>; else null.</summary>
        public string? customName;
        /// <summary>The value of a string parameter, cut to <see cref="MaxStringLength"/>.</summary>
        public string? stringValue;
        /// <summary>The value of an integer parameter.</summary>
        public long intValue;
        /// <summary>The value of a floating-point parameter.</summary>
        public double floatValue;

        /// <summary>A predefined parameter with an integer value.</summary>
        public Param(Type type, long value) : this(type, null, ValueType.Int) => intValue = value;
        /// <summary>A predefined parameter with a floating-point value.</summary>
        public Param(Type type, double value) : this(type, null, ValueType.Float) => floatValue = value;
        /// <summary>A predefined parameter with a string value (cut to <see cref="MaxStringLength"/>; null stays null).</summary>
        public Param(Type type, string? value) : this(type, null, ValueType.String) => stringValue = Cut(value);
        /// <summary>A custom parameter with an integer value.</summary>
        public Param(string customName, long value) : this(Type.Custom, customName, ValueType.Int) => intValue = value;
        /// <summary>A custom parameter with a floating-point value.</summary>
        public Param(string customName, double value) : this(Type.Custom, customName, ValueType.Float) => floatValue = value;
        /// <summary>A custom parameter with a string value (cut to <see cref="MaxStringLength"/>).</summary>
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
            /// <summary>The service's level-name parameter.</summary>
            LevelName = 0,
            /// <summary>The service's level-index parameter.</summary>
            Index = 1,
            /// <summary>A parameter of the game's own, by name.</summary>
            Custom = 2,
        }

        /// <summary>Which value field is meaningful.</summary>
        public enum ValueType
        {
            /// <see cref="intValue"/> holds the value.
            Int = 0,
            /// <see cref="floatValue"/> holds the value.
            Float = 1,
            /// <see cref="stringValue"/> holds the value.
            String = 2,
        }
    }
}
