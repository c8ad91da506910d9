#!/usr/bin/env bash
# Rebuilds the shipped font subsets in src/Game/Content/Fonts from Debian's font packages.
# It installs nothing: it checks what it needs and says which apt packages to add.
# Run it again whenever the text tables (src/Game/Content/{zh,zht,en}) or extra-chars.txt change.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"

# Debian's own interpreter: python3-fonttools installs for it, not for any other python on PATH.
py=/usr/bin/python3

need=()
[[ -x $py ]] || need+=(python3)
$py -c 'import fontTools' 2>/dev/null || need+=(python3-fonttools)
[[ -f /usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Regular.ttf ]] || need+=(fonts-lxgw-wenkai)
[[ -f /usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc ]] || need+=(fonts-noto-cjk)
[[ -f /usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf ]] || need+=(fonts-quicksand)

if (( ${#need[@]} )); then
    echo "subset.sh: missing Debian packages: ${need[*]}" >&2
    echo "install them with:  apt-get update && apt-get install -y ${need[*]}" >&2
    exit 1
fi

exec "$py" "$here/subset.py" --root "$root" "$@"
