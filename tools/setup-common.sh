# Shared by showroom.sh and test.sh: checks the .NET SDK and installs missing Debian packages.
need_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "setup: the .NET 10 SDK is needed (dotnet not found on PATH); install it from your distribution or Microsoft's packages" >&2
    exit 1
  fi
}

install_packages_if_missing() {
  command -v dpkg-query >/dev/null 2>&1 || return 0   # not a Debian system: the libraries must already be there
  local missing=()
  for p in "$@"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  local sudo=""
  [ "$(id -u)" -eq 0 ] || sudo="sudo"
  echo "setup: installing system packages: ${missing[*]}"
  $sudo apt-get update -qq || true
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}
