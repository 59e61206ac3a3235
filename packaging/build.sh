#!/usr/bin/env bash
# Builds the downloads into artifacts/, from the repository's root:
#   merla-VERSION-linux-x64.tar.gz              the desktop app, self-contained (no .NET needed)
#   merla-VERSION-win-x64.zip                   the same app for Windows, self-contained
#   merla_VERSION_amd64.deb                     the same app under /opt/merla, with a menu entry
#   merla-leaderboard-VERSION-linux-x64.tar.gz  the shared leaderboard service, self-contained
#   pts/merla/                                  the test profile, with the archive's checksum
# MERLA_DOWNLOAD_BASE (default: this artifacts folder) is where the test profile downloads the archive from.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=$root/artifacts
stage=$out/stage

version=$(dotnet msbuild src/App/Merla.App.csproj -getProperty:Version)
commit=$(git rev-parse --short=12 HEAD 2>/dev/null || echo unknown)
# A tree with changes not committed (or new files not ignored) is not that commit: its builds say so,
# in --version and the run records as well as in the packages' notes. A clean tree's build is left as
# the SDK stamps it, so its bytes do not change.
revision=()
if [ "$commit" != unknown ] && [ -n "$(git status --porcelain 2>/dev/null)" ]; then
  commit=$commit-dirty
  revision=(-p:SourceRevisionId="$(git rev-parse HEAD)-dirty")
fi
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')
echo "build: version $version, commit $commit"

fail() { echo "build: $*" >&2; exit 1; }

rm -rf "$out"
mkdir -p "$stage"

publish() { # project, folder[, runtime]
  dotnet publish "$1" -c Release -r "${3:-linux-x64}" --self-contained -o "$2" -nologo -v quiet \
    -p:DebugType=none -p:SatelliteResourceLanguages=en "${revision[@]}" >/dev/null
}

# Every file dated at the commit, archives in name order and owned by root: the same commit gives
# the same bytes, so the test profile's checksum holds for a rebuild.
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)
export SOURCE_DATE_EPOCH=$stamp
archive() { # folder under $stage, archive path
  find "$stage/$1" -exec touch -h -d "@$stamp" {} +
  tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner -cf - "$1" | gzip -9n > "$2"
}

# The same for a zip: names in order, no owners or extra fields, times in UTC (a zip stores local time).
zip_archive() { # folder under $stage, archive path
  find "$stage/$1" -exec touch -h -d "@$stamp" {} +
  ( cd "$stage" && find "$1" -print | LC_ALL=C sort | TZ=UTC zip -q -X -D -9 "$2" -@ )
}

# The licence and notices of a runtime pack the publish bundled, found at the version its deps.json names.
copy_runtime_licences() { # deps.json, pack name, destination folder, file prefix
  local version pack
  version=$(grep -o "\"runtimepack\.$2/[^\"]*\"" "$1" | head -1 | tr -d '"' | cut -d/ -f2)
  pack="$packages/${2,,}/$version"
  [ -n "$version" ] && [ -d "$pack" ] || fail "the runtime pack $2 $version is not in $packages"
  install -m 644 "$pack"/LICENSE.* "$3/$4-LICENSE.txt"
  install -m 644 "$pack"/THIRD-PARTY-NOTICES.TXT "$3/$4-THIRD-PARTY-NOTICES.txt"
}

# --- the desktop app ------------------------------------------------------------------------------
app_name=merla-$version-linux-x64
app=$stage/$app_name
publish src/App "$app"
[ -x "$app/merla" ] || fail "the publish has no merla program"
[ -f "$app/libraylib.so" ] || fail "the publish has no native raylib library beside merla"
# SQLite's library comes with symbols the program has no use for. raylib's keeps its symbol table:
# the input tap finds the window library's functions there, which the library does not export.
strip --strip-unneeded "$app/libe_sqlite3.so"
# The desktop app carries no server: neither ASP.NET Core nor the PostgreSQL driver may ship with it.
if ls "$app" | grep -Eiq '^(npgsql|microsoft\.aspnetcore)' || grep -Eiq '"(npgsql|microsoft\.aspnetcore)' "$app/merla.deps.json"; then
  fail "the desktop app's publish holds ASP.NET Core or Npgsql"
fi
sed "s/@VERSION@/$version (commit $commit)/" packaging/archive-README.txt > "$app/README.txt"
mkdir "$app/licenses"
# Our own licence first, then those of what the download bundles.
cp LICENSE "$app/licenses/merla.txt"
cp packaging/licenses/{raylib,raylib-cs,sqlite,microsoft-mit}.txt "$app/licenses/"
cp /usr/share/common-licenses/Apache-2.0 "$app/licenses/sqlitepclraw-Apache-2.0.txt"
copy_runtime_licences "$app/merla.deps.json" Microsoft.NETCore.App.Runtime.linux-x64 "$app/licenses" dotnet
archive "$app_name" "$out/$app_name.tar.gz"

# --- the Windows download -----------------------------------------------------------------------
win_name=merla-$version-win-x64
win=$stage/$win_name
publish src/App "$win" win-x64
for file in merla.exe raylib.dll e_sqlite3.dll; do
  [ -f "$win/$file" ] || fail "the Windows publish has no $file"
done
if ls "$win" | grep -Eiq '^(npgsql|microsoft\.aspnetcore)' || grep -Eiq '"(npgsql|microsoft\.aspnetcore)' "$win/merla.deps.json"; then
  fail "the Windows app's publish holds ASP.NET Core or Npgsql"
fi
# Notepad shows a file with Unix line ends as one line on older Windows.
sed -e "s/@VERSION@/$version (commit $commit)/" -e 's/$/\r/' packaging/archive-README-windows.txt > "$win/README.txt"
# The UI's faces, the ones the Linux build finds through fontconfig: Windows may have none of them.
mkdir "$win/fonts"
install -m 644 /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf "$win/fonts/"
mkdir "$win/licenses"
cp "$app/licenses/"*.txt "$win/licenses/"
install -m 644 /usr/share/doc/fonts-dejavu-core/copyright "$win/licenses/dejavu-fonts.txt"
rm "$win/licenses/"dotnet-*.txt
copy_runtime_licences "$win/merla.deps.json" Microsoft.NETCore.App.Runtime.win-x64 "$win/licenses" dotnet
zip_archive "$win_name" "$out/$win_name.zip"

# --- the .deb -------------------------------------------------------------------------------------
deb=$stage/deb
mkdir -p "$deb/opt" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/doc/merla" \
  "$deb/usr/share/icons/hicolor/scalable/apps" "$deb/usr/share/icons/hicolor/256x256/apps" \
  "$deb/usr/share/lintian/overrides" "$deb/usr/share/man/man1" "$deb/DEBIAN"
cp -a "$app" "$deb/opt/merla"
rm -r "$deb/opt/merla/licenses" "$deb/opt/merla/README.txt"
ln -s /opt/merla/merla "$deb/usr/bin/merla"
install -m 644 packaging/merla.desktop "$deb/usr/share/applications/merla.desktop"
install -m 644 packaging/merla.svg "$deb/usr/share/icons/hicolor/scalable/apps/merla.svg"
rsvg-convert -w 256 -h 256 packaging/merla.svg -o "$deb/usr/share/icons/hicolor/256x256/apps/merla.png"
install -m 644 packaging/deb/lintian-overrides "$deb/usr/share/lintian/overrides/merla"
gzip -9n < packaging/deb/merla.1 > "$deb/usr/share/man/man1/merla.1.gz"
sed "s/@VERSION@/$version/" packaging/deb/copyright > "$deb/usr/share/doc/merla/copyright"
install -m 644 "$app/licenses/dotnet-THIRD-PARTY-NOTICES.txt" "$deb/usr/share/doc/merla/"
gzip -9n > "$deb/usr/share/doc/merla/changelog.gz" <<CHANGES
merla ($version) unstable; urgency=medium

  * Built from commit $commit.

 -- $(sed -n "s/^Maintainer: //p" packaging/deb/control)  $(date -u -R -d "@$stamp")
CHANGES
find "$deb" -type d -exec chmod 755 {} +
find "$deb/opt/merla" -type f -exec chmod 644 {} +
chmod 755 "$deb/opt/merla/merla" "$deb/opt/merla/createdump"
installed_size=$(du -sk --exclude=DEBIAN "$deb" | cut -f1)
sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$installed_size/" packaging/deb/control > "$deb/DEBIAN/control"
( cd "$deb" && find . -path ./DEBIAN -prune -o -type f -printf '%P\n' | sort | xargs md5sum > DEBIAN/md5sums )
find "$deb" -exec touch -h -d "@$stamp" {} +
dpkg-deb --root-owner-group -Zxz --build "$deb" "$out/merla_${version}_amd64.deb" >/dev/null
# Checked where the tools are installed (CI installs them): a menu entry desktops accept, a package without errors.
if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$deb/usr/share/applications/merla.desktop"; fi
if command -v lintian >/dev/null; then lintian --fail-on error "$out/merla_${version}_amd64.deb"; fi

# --- the leaderboard service ----------------------------------------------------------------------
server_name=merla-leaderboard-$version-linux-x64
server=$stage/$server_name
publish src/Leaderboard.Server "$server"
[ -x "$server/merla-leaderboard" ] || fail "the service's publish has no merla-leaderboard program"
[ -f "$server/libSkiaSharp.so" ] || fail "the service's publish has no native Skia library for its result cards"
cp packaging/merla-leaderboard.service packaging/Dockerfile "$server/"
sed "s/@VERSION@/$version (commit $commit)/" packaging/leaderboard-README.txt > "$server/README.txt"
mkdir "$server/licenses"
cp LICENSE "$server/licenses/merla.txt"
# The result cards: SkiaSharp (MIT), Skia and what it builds in (their notices), the DejaVu Sans typeface.
cp packaging/licenses/{npgsql,skiasharp,skia-and-skiasharp-third-party-notices,dejavu-fonts}.txt "$server/licenses/"
copy_runtime_licences "$server/merla-leaderboard.deps.json" Microsoft.NETCore.App.Runtime.linux-x64 "$server/licenses" dotnet
copy_runtime_licences "$server/merla-leaderboard.deps.json" Microsoft.AspNetCore.App.Runtime.linux-x64 "$server/licenses" aspnetcore
archive "$server_name" "$out/$server_name.tar.gz"

# --- the test profile -----------------------------------------------------------------------------
# The archives keep the names written above, so copying them into the suite's download cache is enough.
profile=$out/pts/merla
mkdir -p "$profile"
cp packaging/pts/merla/{test-definition.xml,results-definition.xml} "$profile/"
sed -i "s|<AppVersion>[^<]*</AppVersion>|<AppVersion>$version</AppVersion>|" "$profile/test-definition.xml"
for script in install.sh install_windows.sh; do
  sed "s/@VERSION@/$version/g" "packaging/pts/merla/$script" > "$profile/$script"
  chmod 755 "$profile/$script"
done
base=${MERLA_DOWNLOAD_BASE:-file://$out}
sed -e "s|@BASE@|${base%/}|g" -e "s/@VERSION@/$version/g" \
  -e "s/@LINUX_SHA256@/$(sha256sum "$out/$app_name.tar.gz" | cut -d' ' -f1)/" -e "s/@LINUX_SIZE@/$(stat -c %s "$out/$app_name.tar.gz")/" \
  -e "s/@WINDOWS_SHA256@/$(sha256sum "$out/$win_name.zip" | cut -d' ' -f1)/" -e "s/@WINDOWS_SIZE@/$(stat -c %s "$out/$win_name.zip")/" \
  packaging/pts/merla/downloads.xml > "$profile/downloads.xml"
for name in $(sed -n 's|.*<FileName>\(.*\)</FileName>.*|\1|p' "$profile/downloads.xml"); do
  [ -f "$out/$name" ] || fail "the test profile downloads $name, which this build did not write"
done

rm -rf "$stage"
( cd "$out" && ls -l --block-size=K ./*.tar.gz ./*.zip ./*.deb )
