namespace KeltraEngine;

public sealed partial class SimpleMathExpression
{
    /// <summary>The evaluation stack as a named-token handler sees it.</summary>
    public interface IValueStack
    {
        /// <summary>Pushes the values in array order.</summary>
        void PushValues(float[] values);

        /// <summary>
        /// Pops <paramref name="popCount"/> values into values[0..popCount-1], deepest first (the order they
        /// were pushed in); false, popping nothing, if the stack or the array holds fewer.
        /// </summary>
        bool PopValues(int popCount, float[] values);
    }

    public sealed class ValueStack : IValueStack
    {
        // The evaluation loop works on these directly.
        internal float[] _values;
        internal int _count;

        public ValueStack(int capacity) => _values = new float[Math.Max(1, capacity)];

        public int _pCount => _count;

        public void PushValues(float[] values)
        {
            if (values is null) return;
            EnsureCapacity(_count + values.Length);
            Array.Copy(values, 0, _values, _count, values.Length);
            _count += values.Length;
        }

        public bool PopValues(int popCount, float[] values)
        {
            if (values is null || popCount < 0 || popCount > _count || values.Length < popCount) return false;
            _count -= popCount;
            Array.Copy(_values, _count, values, 0, popCount);
            return true;
        }

        internal void EnsureCapacity(int capacity)
        {
            if (capacity > _values.Length) Array.Resize(ref _values, Math.Max(capacity, _values.Length * 2));
        }
    }
}
