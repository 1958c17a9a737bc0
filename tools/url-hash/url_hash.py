"""The cache's URL hash, written apart from the game's C# code so each checks the other.

Two 32-bit accumulators start at 5381; the text's UTF-16 code units are taken in pairs, the first of a pair
updating the first accumulator as (h1 * 33) xor c and the second the second one the same way; the walk ends at the
end of the text or at a code unit 0; the hash is h1 + h2 * 1566083941 modulo 2**32, read as a signed 32-bit number.

Reads a JSON list of texts on standard input and prints a JSON list of their hashes:
    echo '["", "a", "ab"]' | python3 tools/url-hash/url_hash.py      # [371857150, 372029373, 1093630535]
"""
import json
import sys

MASK = 0xFFFFFFFF


def utf16_units(text):
    data = text.encode("utf-16-le", "surrogatepass")
    return [data[i] | (data[i + 1] << 8) for i in range(0, len(data), 2)]


def url_hash(text):
    units = utf16_units(text)
    h1 = h2 = 5381
    i = 0
    while i < len(units):
        if units[i] == 0:
            break
        h1 = ((h1 * 33) ^ units[i]) & MASK
        if i + 1 >= len(units) or units[i + 1] == 0:
            break
        h2 = ((h2 * 33) ^ units[i + 1]) & MASK
        i += 2
    value = (h1 + h2 * 1566083941) & MASK
    return value - (1 << 32) if value >= (1 << 31) else value


if __name__ == "__main__":
    print(json.dumps([url_hash(t) for t in json.load(sys.stdin)]))
