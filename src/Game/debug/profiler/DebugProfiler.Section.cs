public partial class DebugProfiler
{
    /// <summary>One labelled section of the tree: its times, counters and first-child and next-sibling links.</summary>
    public class Section
    {
        public string _label = string.Empty;
        /// <summary>
        /// Set for sections opened as a split: SplitSection replaces only such a section, and
        /// EndSection closes it together with the section around it.
        /// </summary>
        public bool _isSplit;
        public float _startTime;
        public float _duration;
        /// <summary>
        /// Cleared by Open at each reopening, so the counters describe the latest run while
        /// _durationAcc covers them all.
        /// </summary>
        public readonly Dictionary<string, int> _intData = new();
        public readonly Dictionary<string, float> _floatData = new();
        /// <summary>
        /// Seconds summed over the closings since Init. Runs of 2 ms and 3 ms leave 0.005 here,
        /// 0.003 in _duration and 2 in _numIters.
        /// </summary>
        public float _durationAcc;
        public int _numIters;
        public Section? _parent;
        public Section? _firstChild;
        public Section? _nextSibling;

        /// <summary>The labels from the root down to this section, joined by "/".</summary>
        public string _fullLabel => _parent is null ? _label : _parent._fullLabel + "/" + _label;

        /// <summary>Appends a section as the last child.</summary>
        public Section _nextChild
        {
            set => AddChild(value);
        }

        /// <summary>
        /// Wipes what an earlier use of the pooled section left behind. It sets only the upward
        /// link; Open then attaches the section to its parent through _nextChild.
        /// </summary>
        internal void Init(string label, bool isSplit, Section? parent)
        {
            _label = label;
            _isSplit = isSplit;
            _startTime = 0f;
            _duration = 0f;
            _durationAcc = 0f;
            _numIters = 0;
            _intData.Clear();
            _floatData.Clear();
            _parent = parent;
            _firstChild = null;
            _nextSibling = null;
        }

        private void AddChild(Section child)
        {
            child._firstChild = null;
            child._nextSibling = null;
            child._parent = this;
            if (_firstChild is null)
            {
                _firstChild = child;
                return;
            }
            // Walking to the tail keeps siblings in the order they were first opened, which is the
            // order DumpSection prints.
            var last = _firstChild;
            while (last._nextSibling is not null) last = last._nextSibling;
            last._nextSibling = child;
        }
    }
}
