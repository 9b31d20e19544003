/*
 * Supplies the host types that the tests bind and call from Lua. Calc holds static methods for
 * overloads, defaults, params and out values, while Item and Box give a mutable object with a
 * derived class. The enums, the struct and the delegates provide cases for converting arguments.
 */
using System.Numerics;

namespace Kesta.Lua.Tests.Binding.Fixtures
{
    public static class Calc
    {
        public static string Last = "";

        public static double Add(double a, double b) => a + b;

        /// <summary>
        /// Each Kind overload returns a fixed word, so a test can tell which one was chosen.
        /// </summary>
        public static string Kind(int v) => "int";

        public static string Kind(double v) => "double";

        public static string Kind(string v) => "string";

        public static string Kind(int a, int b) => "two";

        public static string Greet(string name, string greeting = "hello") => greeting + " " + name;

        public static string Join(string sep, params object?[] parts) => string.Join(sep, parts);

        public static bool TryParse(string text, out int value) => int.TryParse(text, out value);

        public static void Fail(string message) => throw new InvalidOperationException(message);
    }

    public class Item
    {
        public static int Created;

        public Item(string name) => Name = name;

        /// <summary>
        /// Box relies on this constructor, so a new Box is named "unnamed".
        /// </summary>
        public Item() : this("unnamed")
        {
        }

        public string Name { get; set; }

        public int Count;
        public Color Tint = Color.Red;

        public Vector3 Position;

        /// <summary>
        /// The value lands in Last, which lets a test see a write to a property that has no getter.
        /// </summary>
        public string Secret { set => Last = value; }

        public string? Last;

        public int Id => 7;

        public Item? Parent;

        public List<int> Numbers { get; } = [1, 2, 3];

        public Item[] Children { get; set; } = [];

        public string Describe() => $"{Name}:{Count}";

        public virtual string Speak() => "item";

        public Action? OnClick;

        /// <summary>
        /// Does nothing while no callback is set.
        /// </summary>
        public void Click() => OnClick?.Invoke();
    }

    public sealed class Box : Item
    {
        public override string Speak() => "box";

        public string Open() => "opened";
    }

    /// <summary>
    /// 4 is left out, so valid combinations lie between 1 and 11 but never contain that bit.
    /// </summary>
    [Flags]
    public enum Layers
    {
        Ground = 1,
        Air = 2,
        Water = 8,
    }

    public enum Color
    {
        Red = 1,
        Green = 2,
        Blue = 4,
    }

    public static class ItemExtensions
    {
        public static string Shout(this Item item, string suffix) => item.Name.ToUpperInvariant() + suffix;
    }

    /// <summary>A value type holding a reference: copied through a box.</summary>
    public struct Hit
    {
        public Item? Target;
        public float Distance;
    }

    public delegate void ItemCallback(Item item);

    public delegate Item? ItemMapper(Item a, Item b);

    /// <summary>
    /// The leading int is what makes this type unfit for generic adapting.
    /// </summary>
    public delegate void CountCallback(int count, Item item);
}
