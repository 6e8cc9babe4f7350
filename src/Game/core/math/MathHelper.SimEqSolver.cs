public static partial class MathHelper
{
    /// <summary>
    /// Gauss-Jordan elimination with full pivoting for n equations in n unknowns, given as an augmented n × (n + 1)
    /// grid. The grid is copied, so the caller's stays as it was; the solution array is the solver's own and is
    /// overwritten by the next solve.
    /// </summary>
    public sealed class SimEqSolver
    {
        private float[,] _lm = new float[0, 0];
        private int _nr;
        private int _nc;
        private int[] _rm = Array.Empty<int>();
        private int[] _cm = Array.Empty<int>();
        private int[] _cmi = Array.Empty<int>();
        private int _pr;
        private int _pc;
        private float _pv;
        private float[] _sv = Array.Empty<float>();

        public SimEqSolver()
        {
        }

        public SimEqSolver(int numEqs, int numUnknowns = -1) => SetSize(numEqs, numUnknowns);

        /// <summary>Sizes the solver for numEqs rows and one column per unknown plus the right-hand side; the same size keeps the arrays.</summary>
        public void SetSize(int numEqs, int numUnknowns = -1)
        {
            int nc = (numUnknowns < 0 ? numEqs : numUnknowns) + 1;
            if (numEqs == _nr && nc == _nc) return;
            _nr = numEqs;
            _nc = nc;
            _lm = new float[_nr, _nc];
            _rm = new int[_nr];
            _cm = new int[_nc];
            _cmi = new int[_nc];
            _sv = new float[_nr];
        }

        /// <summary>The unknowns of the augmented system, or null when it is singular (a pivot of 0).</summary>
        public float[]? Solve(float[,] m)
        {
            int nr = m.GetLength(0), nc = m.GetLength(1);
            SetSize(nr, nc - 1);
            for (int i = 0; i < nr; i++)
                for (int j = 0; j < nc; j++)
                    _lm[i, j] = m[i, j];
            for (int i = 0; i < nr; i++) _rm[i] = i;
            for (int j = 0; j < nc; j++) _cm[j] = j;
            _pr = _pc = -1;
            _pv = 0f;

            for (int s = 0; s < nr; s++)
            {
                if (!FindPivot(s)) return null;
                (_rm[s], _rm[_pr]) = (_rm[_pr], _rm[s]);
                (_cm[s], _cm[_pc]) = (_cm[_pc], _cm[s]);
                int pivotRow = _rm[s], pivotColumn = _cm[s];
                _lm[pivotRow, pivotColumn] = 1f;
                for (int k = s + 1; k < nc; k++) _lm[pivotRow, _cm[k]] /= _pv;
                for (int i = s + 1; i < nr; i++)
                {
                    int row = _rm[i];
                    float f = _lm[row, pivotColumn];
                    if (f == 0f) continue;
                    _lm[row, pivotColumn] = 0f;
                    for (int k = s + 1; k < nc; k++) _lm[row, _cm[k]] -= f * _lm[pivotRow, _cm[k]];
                }
            }

            int last = _cm[nc - 1];
            for (int i = nr - 1; i >= 0; i--)
            {
                int row = _rm[i], column = _cm[i];
                for (int j = 0; j < i; j++)
                {
                    int above = _rm[j];
                    float e = _lm[above, column];
                    if (e == 0f) continue;
                    _lm[above, column] = 0f;
                    _lm[above, last] -= e * _lm[row, last];
                }
            }

            for (int k = 0; k < nc; k++) _cmi[_cm[k]] = k;
            for (int k = 0; k < nr; k++) _sv[k] = _lm[_rm[_cmi[k]], last];
            return _sv;
        }

        // The largest entry of the coefficients not yet eliminated, first in row-major order on ties.
        private bool FindPivot(int s)
        {
            _pv = 0f;
            for (int i = s; i < _nr; i++)
            {
                for (int j = s; j < _nr; j++)
                {
                    float v = _lm[_rm[i], _cm[j]];
                    if (MathF.Abs(v) > MathF.Abs(_pv))
                    {
                        _pv = v;
                        _pr = i;
                        _pc = j;
                    }
                }
            }
            return _pv != 0f;
        }
    }
}
